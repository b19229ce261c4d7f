namespace Render.Structs;

/// <summary>A colour: red, green and blue from 0 to 255, alpha from 0 to 1.</summary>
public struct ColorRgba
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
}
