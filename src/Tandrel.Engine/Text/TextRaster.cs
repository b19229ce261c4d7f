using SkiaSharp;
using Tandrel.Engine.Ui;

namespace Tandrel.Engine.Text;

/// <summary>
/// A rasterised text: premultiplied white coverage covering <see cref="Bounds"/> (layout pixels,
/// relative to the block's top-left corner, y down) at <see cref="Scale"/> picture pixels per layout
/// pixel. <see cref="Id"/> lets a GPU backend cache its upload.
/// </summary>
public sealed class TextRaster
{
    private static long _nextId;

    internal TextRaster(SKBitmap bitmap, RectF bounds, float scale)
    {
        Bitmap = bitmap;
        Bounds = bounds;
        Scale = scale;
        Id = Interlocked.Increment(ref _nextId);
    }

    public long Id { get; }

    public SKBitmap Bitmap { get; }

    public RectF Bounds { get; }

    public float Scale { get; }

    /// <summary>True once the cache dropped it; a backend frees its upload then.</summary>
    public bool IsReleased { get; private set; }

    internal void Release()
    {
        IsReleased = true;
    }
}
