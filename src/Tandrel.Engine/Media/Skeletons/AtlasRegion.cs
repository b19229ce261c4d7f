using System.Numerics;

namespace Tandrel.Engine.Media.Skeletons;

/// <summary>
/// A named part of an atlas page. <see cref="X"/>, <see cref="Y"/> are pixels from the page's top-left;
/// <see cref="Width"/> by <see cref="Height"/> is the packed picture upright, so a region turned by 90
/// or 270 degrees covers <see cref="Height"/> by <see cref="Width"/> pixels of the page. Packing may
/// have cut away transparent borders: the offsets (from the bottom-left, y up) and the original size
/// say where the packed picture sat in the picture as drawn.
/// </summary>
public sealed class AtlasRegion
{
    public AtlasRegion(string name, AtlasPage page)
    {
        Name = name;
        Page = page;
    }

    public string Name { get; }

    public AtlasPage Page { get; }

    public int X { get; internal set; }

    public int Y { get; internal set; }

    public int Width { get; internal set; }

    public int Height { get; internal set; }

    /// <summary>0, 90, 180 or 270: how far the picture was turned counter-clockwise to be packed.</summary>
    public int Degrees { get; internal set; }

    public float OffsetX { get; internal set; }

    public float OffsetY { get; internal set; }

    public int OriginalWidth { get; internal set; }

    public int OriginalHeight { get; internal set; }

    /// <summary>
    /// Texture coordinates (top-down) of the picture's corners in the order top-left, top-right,
    /// bottom-right, bottom-left of the upright picture.
    /// </summary>
    public Vector2[] Uvs()
    {
        var pageWidth = Math.Max(1, Page.Width);
        var pageHeight = Math.Max(1, Page.Height);
        var turned = Degrees is 90 or 270;
        var coveredWidth = turned ? Height : Width;
        var coveredHeight = turned ? Width : Height;
        float u = X / (float)pageWidth, v = Y / (float)pageHeight;
        float u2 = (X + coveredWidth) / (float)pageWidth, v2 = (Y + coveredHeight) / (float)pageHeight;
        Span<Vector2> page = stackalloc Vector2[] { new(u, v), new(u2, v), new(u2, v2), new(u, v2) };
        // Turned a quarter counter-clockwise, the picture's top-left lies at the page rectangle's
        // bottom-left, its top-right at the top-left, and so on round.
        var shift = Degrees / 90 % 4;
        var uvs = new Vector2[4];
        for (var i = 0; i < 4; i++)
            uvs[i] = page[(i + 4 - shift) % 4];
        return uvs;
    }
}
