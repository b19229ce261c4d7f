using SkiaSharp;

namespace Tandrel.Engine.Text;

/// <summary>
/// Turns a layout into a picture of white glyph coverage (straight alpha) at a pixel scale; the
/// drawing tints it. Pictures are cached by layout, line count and scale, so a text that does not
/// change is rasterised once.
/// </summary>
public sealed class TextRasterizer
{
    private const int CacheLimit = 512;
    private const float MinimumScale = 1f / 16f;
    private const float MaximumScale = 64f;

    private readonly object _gate = new();
    private readonly Dictionary<(TextLayout, int, float), TextRaster> _cache = new();
    private readonly LinkedList<(TextLayout, int, float)> _order = new();

    public int CachedCount
    {
        get { lock (_gate) return _cache.Count; }
    }

    /// <summary>Rounds a scale so that small matrix jitter reuses the same picture.</summary>
    public static float QuantizeScale(float scale) => MathF.Max(1f / 16f, MathF.Round(scale * 16f) / 16f);

    public TextRaster Rasterize(TextLayout layout, int lineCount, float scale)
    {
        scale = QuantizeScale(scale);
        var key = (layout, lineCount, scale);
        lock (_gate)
        {
            if (_cache.TryGetValue(key, out var cached))
                return cached;
            var raster = Draw(layout, lineCount, scale);
            if (_cache.Count >= CacheLimit)
            {
                var oldest = _order.First!.Value;
                _order.RemoveFirst();
                if (_cache.Remove(oldest, out var evicted))
                    evicted.Release();
            }
            _cache[key] = raster;
            _order.AddLast(key);
            return raster;
        }
    }

    private static TextRaster Draw(TextLayout layout, int lineCount, float scale) =>
        new(DrawPicture(layout, lineCount, scale), layout.RasterBounds(lineCount), scale);

    /// <summary>
    /// Draws the picture at exactly <paramref name="scale"/>, without quantising or caching it: for a
    /// backend that keeps its own copy (a GPU upload) and needs the picture to match the real pixel
    /// size. Its top-left pixel is the top-left corner of <see cref="TextLayout.RasterBounds"/>; the
    /// caller disposes it.
    /// </summary>
    public static SKBitmap DrawPicture(TextLayout layout, int lineCount, float scale)
    {
        scale = float.IsFinite(scale) ? Math.Clamp(scale, MinimumScale, MaximumScale) : 1f;
        var bounds = layout.RasterBounds(lineCount);
        var width = Math.Clamp((int)MathF.Ceiling(bounds.Width * scale), 1, 8192);
        var height = Math.Clamp((int)MathF.Ceiling(bounds.Height * scale), 1, 8192);
        var bitmap = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul));
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Transparent);
            canvas.Scale(scale);
            canvas.Translate(-bounds.X, -bounds.Y);
            using var paint = new SKPaint { Color = SKColors.White, IsAntialias = true };
            var fonts = new Dictionary<FontFace, SKFont>();
            try
            {
                for (var i = 0; i < Math.Min(lineCount, layout.LineCount); i++)
                    DrawLine(canvas, layout, layout.Lines[i], fonts, paint);
            }
            finally
            {
                foreach (var font in fonts.Values)
                    font.Dispose();
            }
        }
        return bitmap;
    }

    private static void DrawLine(SKCanvas canvas, TextLayout layout, TextLine line, Dictionary<FontFace, SKFont> fonts, SKPaint paint)
    {
        var glyphs = line.Glyphs;
        var start = 0;
        // One blob run per stretch of glyphs from the same face.
        while (start < glyphs.Count)
        {
            var face = glyphs[start].Face;
            var end = start;
            while (end < glyphs.Count && ReferenceEquals(glyphs[end].Face, face))
                end++;
            if (!fonts.TryGetValue(face, out var font))
                fonts[face] = font = face.CreateSkiaFont(layout.Key.FontSize);
            using var builder = new SKTextBlobBuilder();
            var run = builder.AllocatePositionedRun(font, end - start);
            var ids = run.Glyphs;
            var points = run.Positions;
            for (var i = start; i < end; i++)
            {
                ids[i - start] = glyphs[i].GlyphId;
                points[i - start] = new SKPoint(glyphs[i].X, glyphs[i].Y);
            }
            using var blob = builder.Build();
            if (blob != null)
                canvas.DrawText(blob, 0, 0, paint);
            start = end;
        }
    }

    public void Clear()
    {
        lock (_gate)
        {
            foreach (var raster in _cache.Values)
                raster.Release();
            _cache.Clear();
            _order.Clear();
        }
    }
}
