using System.Numerics;
using Tandrel.Engine.Ui;

namespace Tandrel.Engine.Media.Skeletons;

/// <summary>
/// A picture from the atlas placed in its bone's space: centred at (<see cref="X"/>, <see cref="Y"/>),
/// turned by <see cref="Rotation"/> degrees and <see cref="Width"/> by <see cref="Height"/> in size.
/// </summary>
public sealed class RegionAttachment
{
    private readonly Vector2[] _corners = new Vector2[4];

    public RegionAttachment(string name, string path, AtlasRegion region)
    {
        Name = name;
        Path = path;
        Region = region;
    }

    public string Name { get; }

    /// <summary>The region's name in the atlas.</summary>
    public string Path { get; }

    public AtlasRegion Region { get; }

    public float X { get; set; }

    public float Y { get; set; }

    public float Rotation { get; set; }

    public float ScaleX { get; set; } = 1;

    public float ScaleY { get; set; } = 1;

    public float Width { get; set; }

    public float Height { get; set; }

    public UiColor Color { get; set; } = UiColor.White;

    /// <summary>
    /// Works out the corners in bone space once the sizes are set: the packed picture inside the
    /// attachment's box, where the trimmed borders would have been.
    /// </summary>
    public void UpdateOffset()
    {
        var region = Region;
        var regionScaleX = Width / Math.Max(1, region.OriginalWidth) * ScaleX;
        var regionScaleY = Height / Math.Max(1, region.OriginalHeight) * ScaleY;
        var left = -Width / 2 * ScaleX + region.OffsetX * regionScaleX;
        var bottom = -Height / 2 * ScaleY + region.OffsetY * regionScaleY;
        var right = left + region.Width * regionScaleX;
        var top = bottom + region.Height * regionScaleY;
        var radians = Rotation * MathF.PI / 180f;
        var (sin, cos) = MathF.SinCos(radians);
        Vector2 Place(float x, float y) => new(x * cos - y * sin + X, x * sin + y * cos + Y);
        _corners[0] = Place(left, top);
        _corners[1] = Place(right, top);
        _corners[2] = Place(right, bottom);
        _corners[3] = Place(left, bottom);
    }

    /// <summary>The corners top-left, top-right, bottom-right, bottom-left in skeleton space (y up).</summary>
    public void ComputeWorldVertices(Bone bone, Span<Vector2> into)
    {
        for (var i = 0; i < 4; i++)
            into[i] = bone.LocalToWorld(_corners[i]);
    }
}
