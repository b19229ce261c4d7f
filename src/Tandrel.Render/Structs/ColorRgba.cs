namespace Render.Structs;

/// <summary>A colour as the colour utilities read it: r, g, b from 0 to 255, a from 0 to 1.</summary>
public struct ColorRgba : IEquatable<ColorRgba>
{
    public int r;
    public int g;
    public int b;
    public float a;

    public ColorRgba(int r, int g, int b, float a)
    {
        this.r = r;
        this.g = g;
        this.b = b;
        this.a = a;
    }

    public readonly bool Equals(ColorRgba other) => r == other.r && g == other.g && b == other.b && a.Equals(other.a);

    public override readonly bool Equals(object? obj) => obj is ColorRgba other && Equals(other);

    public override readonly int GetHashCode() => HashCode.Combine(r, g, b, a);

    public static bool operator ==(ColorRgba left, ColorRgba right) => left.Equals(right);

    public static bool operator !=(ColorRgba left, ColorRgba right) => !left.Equals(right);

    public override readonly string ToString() => $"({r}, {g}, {b}, {a})";
}
