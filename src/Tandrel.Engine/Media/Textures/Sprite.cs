using System.Numerics;
using Tandrel.Engine.Ui;

namespace Tandrel.Engine.Media.Textures;

/// <summary>
/// A part of a texture: a rectangle in texture pixels measured from the bottom-left corner (rows of a
/// sheet run top-down, a texture's bottom-up), and a pivot as fractions of that rectangle.
/// </summary>
public sealed class Sprite
{
    public Sprite(Texture2D texture, RectF rect, Vector2 pivot, string name = "")
    {
        Texture = texture;
        Rect = rect;
        Pivot = pivot;
        Name = name;
    }

    /// <summary>A sprite over the whole texture with its pivot at the centre.</summary>
    public static Sprite Whole(Texture2D texture, string name = "") =>
        new(texture, new RectF(0, 0, texture.Width, texture.Height), new Vector2(0.5f, 0.5f), name);

    public Texture2D Texture { get; }

    public RectF Rect { get; }

    public Vector2 Pivot { get; }

    public string Name { get; set; }

    public float Width => Rect.Width;

    public float Height => Rect.Height;

    /// <summary>Texture coordinates of the rectangle, top-down (0 at the texture's top row).</summary>
    public RectF UvTopDown
    {
        get
        {
            var w = Math.Max(1, Texture.Width);
            var h = Math.Max(1, Texture.Height);
            return new RectF(Rect.X / w, 1f - (Rect.Y + Rect.Height) / h, Rect.Width / w, Rect.Height / h);
        }
    }
}
