using Raylib_cs;
using SkiaSharp;
using Tandrel.Engine.Rendering;
using Tandrel.Engine.Text;
using EngineTexture = Tandrel.Engine.Media.Textures.Texture2D;
using RaylibTexture = Raylib_cs.Texture2D;

namespace Tandrel.Desktop.Window;

/// <summary>
/// Draws a draw list on the GPU: each item is one textured quad through rlgl. Textures are uploaded
/// once and kept until their version changes; texts are rasterised by Skia once per layout and scale
/// and kept as textures; clip rectangles become scissor boxes. Uploads unused for a while are freed.
/// </summary>
public sealed unsafe class RaylibRenderer : IDisposable
{
    private const int UnusedFramesBeforeFree = 120;

    private readonly Dictionary<int, Upload> _textures = new();
    private readonly Dictionary<long, Upload> _texts = new();
    private readonly TextRasterizer _rasterizer;
    private RaylibTexture _white;
    private long _frame;

    public RaylibRenderer(TextRasterizer? rasterizer = null)
    {
        _rasterizer = rasterizer ?? TextEngine.Shared.Rasterizer;
    }

    public int TextureCount => _textures.Count;

    public int TextTextureCount => _texts.Count;

    public void Draw(DrawList list)
    {
        _frame++;
        if (_white.Id == 0)
            _white = UploadWhite();
        Rlgl.DisableBackfaceCulling();
        var scissor = false;
        Engine.Ui.RectF current = default;
        foreach (var item in list.Items)
        {
            if (item.Color.AByte == 0)
                continue;
            if (item.HasClip != scissor || (item.HasClip && item.Clip != current))
            {
                Rlgl.DrawRenderBatchActive();
                if (scissor)
                    Raylib.EndScissorMode();
                scissor = item.HasClip;
                current = item.Clip;
                if (scissor)
                {
                    var c = item.Clip;
                    Raylib.BeginScissorMode((int)MathF.Floor(c.X), (int)MathF.Floor(c.Y), (int)MathF.Ceiling(c.Width), (int)MathF.Ceiling(c.Height));
                }
            }
            var texture = TextureFor(item);
            Quad(texture, item);
        }
        if (scissor)
            Raylib.EndScissorMode();
        Rlgl.SetTexture(0);
        FreeUnused();
    }

    private RaylibTexture TextureFor(in DrawItem item)
    {
        if (item.Kind == DrawItemKind.Text && item.Text != null)
        {
            var raster = _rasterizer.Rasterize(item.Text, item.TextLines, item.TextScale);
            if (!_texts.TryGetValue(raster.Id, out var upload))
            {
                upload = new Upload(UploadText(raster.Bitmap), 0);
                _texts[raster.Id] = upload;
            }
            upload.LastUsed = _frame;
            return upload.Texture;
        }
        if (item.Texture is { IsDisposed: false } engineTexture)
        {
            if (_textures.TryGetValue(engineTexture.Id, out var upload))
            {
                if (upload.Version != engineTexture.Version)
                {
                    Raylib.UnloadTexture(upload.Texture);
                    upload.Texture = UploadTexture(engineTexture.Bitmap);
                    upload.Version = engineTexture.Version;
                }
            }
            else
            {
                upload = new Upload(UploadTexture(engineTexture.Bitmap), engineTexture.Version);
                _textures[engineTexture.Id] = upload;
            }
            upload.LastUsed = _frame;
            return upload.Texture;
        }
        return _white;
    }

    private static void Quad(RaylibTexture texture, in DrawItem item)
    {
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(texture.Id);
        Rlgl.Begin((int)DrawMode.Quads);
        Rlgl.Color4ub(item.Color.RByte, item.Color.GByte, item.Color.BByte, item.Color.AByte);
        Rlgl.TexCoord2f(item.Uv0.X, item.Uv0.Y);
        Rlgl.Vertex2f(item.P0.X, item.P0.Y);
        Rlgl.TexCoord2f(item.Uv3.X, item.Uv3.Y);
        Rlgl.Vertex2f(item.P3.X, item.P3.Y);
        Rlgl.TexCoord2f(item.Uv2.X, item.Uv2.Y);
        Rlgl.Vertex2f(item.P2.X, item.P2.Y);
        Rlgl.TexCoord2f(item.Uv1.X, item.Uv1.Y);
        Rlgl.Vertex2f(item.P1.X, item.P1.Y);
        Rlgl.End();
    }

    private static RaylibTexture UploadWhite()
    {
        var pixels = stackalloc byte[] { 255, 255, 255, 255 };
        return UploadPixels(pixels, 1, 1);
    }

    /// <summary>Engine textures hold straight-alpha RGBA already.</summary>
    private static RaylibTexture UploadTexture(SKBitmap bitmap)
    {
        if (bitmap.ColorType == SKColorType.Rgba8888 && bitmap.AlphaType != SKAlphaType.Premul)
            return UploadPixels((byte*)bitmap.GetPixels(), bitmap.Width, bitmap.Height);
        using var converted = new SKBitmap(new SKImageInfo(bitmap.Width, bitmap.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        bitmap.CopyTo(converted, SKColorType.Rgba8888);
        return UploadPixels((byte*)converted.GetPixels(), converted.Width, converted.Height);
    }

    /// <summary>Text pictures are premultiplied white; the window blends straight alpha, so white with coverage as alpha.</summary>
    private static RaylibTexture UploadText(SKBitmap bitmap)
    {
        var count = bitmap.Width * bitmap.Height;
        var source = (byte*)bitmap.GetPixels();
        var pixels = new byte[count * 4];
        for (var i = 0; i < count; i++)
        {
            pixels[i * 4] = 255;
            pixels[i * 4 + 1] = 255;
            pixels[i * 4 + 2] = 255;
            pixels[i * 4 + 3] = source[i * 4 + 3];
        }
        fixed (byte* p = pixels)
            return UploadPixels(p, bitmap.Width, bitmap.Height);
    }

    private static RaylibTexture UploadPixels(byte* pixels, int width, int height)
    {
        var image = new Image
        {
            Data = pixels,
            Width = width,
            Height = height,
            Mipmaps = 1,
            Format = PixelFormat.UncompressedR8G8B8A8,
        };
        var texture = Raylib.LoadTextureFromImage(image);
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        return texture;
    }

    private void FreeUnused()
    {
        if (_frame % 60 != 0)
            return;
        Free(_textures);
        Free(_texts);
    }

    private void Free<TKey>(Dictionary<TKey, Upload> uploads) where TKey : notnull
    {
        foreach (var (key, upload) in uploads.ToArray())
        {
            if (_frame - upload.LastUsed > UnusedFramesBeforeFree)
            {
                Raylib.UnloadTexture(upload.Texture);
                uploads.Remove(key);
            }
        }
    }

    public void Dispose()
    {
        foreach (var upload in _textures.Values.Concat(_texts.Values))
            Raylib.UnloadTexture(upload.Texture);
        _textures.Clear();
        _texts.Clear();
        if (_white.Id != 0)
            Raylib.UnloadTexture(_white);
        _white = default;
    }

    private sealed class Upload
    {
        public Upload(RaylibTexture texture, int version)
        {
            Texture = texture;
            Version = version;
        }

        public RaylibTexture Texture;
        public int Version;
        public long LastUsed;
    }
}
