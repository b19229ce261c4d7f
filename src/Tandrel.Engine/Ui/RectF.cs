/*
 * Keeps a corner and a size, and derives edges, centre and emptiness from them on each read.
 * Intersect and Bounds build their results through FromEdges, which stops sizes going negative;
 * the constructor does no such check.
 */
using System.Numerics;

namespace Tandrel.Engine.Ui;

/// <summary>An axis-aligned rectangle: the corner with the smallest coordinates and a size.</summary>
public readonly record struct RectF(float X, float Y, float Width, float Height)
{
    public static readonly RectF Empty = new(0, 0, 0, 0);

    public float Left => X;
    public float Top => Y;
    public float Right => X + Width;
    public float Bottom => Y + Height;
    public Vector2 Min => new(X, Y);
    public Vector2 Max => new(X + Width, Y + Height);
    public Vector2 Center => new(X + Width / 2, Y + Height / 2);
    public Vector2 Size => new(Width, Height);
    public bool IsEmpty => Width <= 0 || Height <= 0;

    public static RectF FromEdges(float left, float top, float right, float bottom) =>
        new(left, top, Math.Max(0, right - left), Math.Max(0, bottom - top));

    /// <summary>
    /// All four edges count as inside, so a zero-size rectangle still contains its own corner even
    /// though IsEmpty is true.
    /// </summary>
    public bool Contains(Vector2 p) => p.X >= X && p.X <= X + Width && p.Y >= Y && p.Y <= Y + Height;

    /// <summary>
    /// Without overlap the edges cross and FromEdges cuts the size to zero: X spans 0 to 10 and 20
    /// to 30 give X 20, width 0.
    /// </summary>
    public RectF Intersect(RectF other) => FromEdges(
        Math.Max(Left, other.Left), Math.Max(Top, other.Top),
        Math.Min(Right, other.Right), Math.Min(Bottom, other.Bottom));

    /// <summary>The smallest rectangle holding all four points.</summary>
    public static RectF Bounds(Vector2 a, Vector2 b, Vector2 c, Vector2 d)
    {
        var minX = MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X));
        var minY = MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y));
        var maxX = MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X));
        var maxY = MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y));
        return FromEdges(minX, minY, maxX, maxY);
    }
}
