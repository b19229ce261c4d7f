/*
 * Draw clears the canvas and paints the items in list order; Render gives it a new bitmap, and
 * RenderPng and SavePng build on that. Images of textures are cached between calls by texture id
 * and version, while the image of a text item lives only while it is drawn. The renderer owns the
 * cached images, so it has to be disposed when no more frames are to be drawn.
 */
using SkiaSharp;
using Tandrel.Engine.Media.Textures;
using Tandrel.Engine.Text;

namespace Tandrel.Engine.Rendering;

/// <summary>
/// Draws a draw list with Skia on the processor: what headless runs save for a screenshot, and what
/// tests look at. Every quad is two textured triangles tinted by the item's colour, clipped by its
/// clip rectangle.
/// </summary>
public sealed class SoftwareRenderer : IDisposable
{
    /// <summary>
    /// Two triangles that share the diagonal from corner 0 to corner 2.
    /// </summary>
    private static readonly ushort[] QuadIndices = { 0, 1, 2, 0, 2, 3 };
    private readonly Dictionary<int, (int Version, SKImage Image)> _images = new();
    private readonly TextRasterizer _rasterizer;

    /// <summary>
    /// The rasterizer, whether passed in or shared, is not disposed with this renderer.
    /// </summary>
    public SoftwareRenderer(TextRasterizer? rasterizer = null)
    {
        _rasterizer = rasterizer ?? TextEngine.Shared.Rasterizer;
    }

    /// <summary>
    /// The caller owns the bitmap and must dispose it. An empty screen still gives one pixel, as a
    /// bitmap of size zero could not be drawn on.
    /// </summary>
    public SKBitmap Render(DrawList list)
    {
        var bitmap = new SKBitmap(new SKImageInfo(Math.Max(1, list.Width), Math.Max(1, list.Height), SKColorType.Rgba8888, SKAlphaType.Premul));
        using var canvas = new SKCanvas(bitmap);
        Draw(canvas, list);
        canvas.Flush();
        return bitmap;
    }

    public byte[] RenderPng(DrawList list)
    {
        using var bitmap = Render(list);
        using var image = SKImage.FromBitmap(bitmap);
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }

    /// <summary>Renders and writes a PNG file, creating its folder when needed.</summary>
    public void SavePng(DrawList list, string path)
    {
        // Encoding comes first, so a failure in drawing leaves the disk untouched.
        var bytes = RenderPng(list);
        // The full path gives a bare file name a folder too, the current directory.
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(folder))
            Directory.CreateDirectory(folder);
        Tandrel.Engine.Storage.AtomicFile.WriteAllBytes(path, bytes);
    }

    public void Draw(SKCanvas canvas, DrawList list)
    {
        var c = list.ClearColor;
        canvas.Clear(new SKColor(c.RByte, c.GByte, c.BByte, c.AByte));
        using var paint = new SKPaint { IsAntialias = true };
        // The arrays are refilled for each item; this works because SKVertices.CreateCopy takes
        // its own copy.
        var positions = new SKPoint[4];
        var texs = new SKPoint[4];
        var colours = new SKColor[4];
        foreach (var item in list.Items)
        {
            var colour = new SKColor(item.Color.RByte, item.Color.GByte, item.Color.BByte, item.Color.AByte);
            // Skipped before Save, so that each Save still meets its Restore.
            if (colour.Alpha == 0)
                continue;
            // Clips on a canvas only ever narrow, so without Save and Restore one item's clip
            // would also cut the items after it.
            canvas.Save();
            if (item.HasClip)
                canvas.ClipRect(SKRect.Create(item.Clip.X, item.Clip.Y, item.Clip.Width, item.Clip.Height));
            positions[0] = new SKPoint(item.P0.X, item.P0.Y);
            positions[1] = new SKPoint(item.P1.X, item.P1.Y);
            positions[2] = new SKPoint(item.P2.X, item.P2.Y);
            positions[3] = new SKPoint(item.P3.X, item.P3.Y);
            colours[0] = colours[1] = colours[2] = colours[3] = colour;

            // An item with neither a text layout nor a usable texture, including one whose texture
            // was disposed, ends in the plain colour branch.
            SKImage? image = null;
            if (item.Kind == DrawItemKind.Text && item.Text != null)
            {
                var raster = _rasterizer.Rasterize(item.Text, item.TextLines, item.TextScale);
                image = SKImage.FromBitmap(raster.Bitmap);
                try
                {
                    DrawTextured(canvas, paint, image, item, positions, texs, colours);
                }
                finally
                {
                    image.Dispose();
                }
            }
            else if (item.Texture != null && !item.Texture.IsDisposed)
            {
                // This image belongs to the cache and must not be disposed here, as later items
                // and frames use it again.
                image = ImageOf(item.Texture);
                DrawTextured(canvas, paint, image, item, positions, texs, colours);
            }
            else
            {
                // Vertex colours are modulated with the paint's: a white paint keeps them as they are.
                paint.Shader = null;
                paint.Color = SKColors.White;
                using var vertices = SKVertices.CreateCopy(SKVertexMode.Triangles, positions, null, colours, QuadIndices);
                canvas.DrawVertices(vertices, SKBlendMode.Modulate, paint);
            }
            canvas.Restore();
        }
    }

    private static void DrawTextured(SKCanvas canvas, SKPaint paint, SKImage image, in DrawItem item, SKPoint[] positions, SKPoint[] texs, SKColor[] colours)
    {
        float w = image.Width, h = image.Height;
        // Skia expects texture coordinates in image pixels: 0.5 on a width of 256 becomes 128.
        texs[0] = new SKPoint(item.Uv0.X * w, item.Uv0.Y * h);
        texs[1] = new SKPoint(item.Uv1.X * w, item.Uv1.Y * h);
        texs[2] = new SKPoint(item.Uv2.X * w, item.Uv2.Y * h);
        texs[3] = new SKPoint(item.Uv3.X * w, item.Uv3.Y * h);
        // Clamping repeats the edge pixels for coordinates outside 0 to 1 and does not tile the
        // picture.
        using var shader = image.ToShader(SKShaderTileMode.Clamp, SKShaderTileMode.Clamp, new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.None));
        paint.Shader = shader;
        using var vertices = SKVertices.CreateCopy(SKVertexMode.Triangles, positions, texs, colours, QuadIndices);
        canvas.DrawVertices(vertices, SKBlendMode.Modulate, paint);
        // The paint outlives this call but the shader does not, so the paint lets go of it here.
        paint.Shader = null;
    }

    private SKImage ImageOf(Texture2D texture)
    {
        if (_images.TryGetValue(texture.Id, out var cached) && cached.Version == texture.Version)
            return cached.Image;
        // On a first request the cached tuple is empty and its image null; otherwise this frees
        // the image of the older version before it is replaced.
        cached.Image?.Dispose();
        var image = SKImage.FromBitmap(texture.Bitmap);
        _images[texture.Id] = (texture.Version, image);
        return image;
    }

    public void Dispose()
    {
        foreach (var (_, image) in _images.Values)
            image.Dispose();
        // Emptying the cache keeps a second Dispose from freeing the same images again.
        _images.Clear();
    }
}
