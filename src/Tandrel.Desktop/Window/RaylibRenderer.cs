using System.Numerics;
using Raylib_cs;
using SkiaSharp;
using Tandrel.Engine.Rendering;
using Tandrel.Engine.Ui;
using RaylibTexture = Raylib_cs.Texture2D;

namespace Tandrel.Desktop.Window;

/// <summary>
/// Draws a draw list on the GPU into a viewport of the window: each item is one textured quad through
/// rlgl, the list's screen mapped onto the viewport, clip rectangles as scissor boxes inside it. Engine
/// textures are uploaded once and kept until their version changes (<see cref="TextureUploads{THandle}"/>);
/// texts are rasterised at the pixel size they are shown at and drawn pixel for pixel
/// (<see cref="TextUploads{THandle}"/>).
/// </summary>
public sealed class RaylibRenderer : IDisposable
{
    private readonly RaylibUploader _gpu = new();
    private readonly TextureUploads<RaylibTexture> _textures;
    private readonly TextUploads<RaylibTexture> _texts;
    private RaylibTexture _white;
    private long _frame;

    public RaylibRenderer()
    {
        _textures = new TextureUploads<RaylibTexture>(_gpu);
        _texts = new TextUploads<RaylibTexture>(_gpu);
    }

    /// <summary>Engine textures on the GPU now.</summary>
    public int TextureCount => _textures.Count;

    /// <summary>Text pictures on the GPU now.</summary>
    public int TextTextureCount => _texts.Count;

    /// <summary>Engine texture uploads so far: first ones and those after a texture changed.</summary>
    public long TextureUploads => _textures.Uploads;

    /// <summary>Text pictures rasterised and uploaded so far.</summary>
    public long TextUploads => _texts.Uploads;

    /// <summary>Beginnings of texts (typewriter reveals) are drawn from the whole text's picture; off, each gets its own.</summary>
    internal bool CutTextsFromWhole
    {
        get => _texts.CutFromWholeText;
        set => _texts.CutFromWholeText = value;
    }

    /// <summary>
    /// Draws <paramref name="list"/> over <paramref name="viewport"/> of a framebuffer of the given size:
    /// the bars around the viewport in <paramref name="bars"/>, the viewport in the list's clear colour
    /// (or <paramref name="background"/>), then every item. Nothing is drawn outside the viewport.
    /// </summary>
    public void Draw(DrawList list, Viewport viewport, int framebufferWidth, int framebufferHeight, UiColor? background = null, UiColor? bars = null)
    {
        _frame++;
        if (_white.Id == 0)
            _white = UploadWhite();
        Rlgl.DrawRenderBatchActive();
        var projection = Rlgl.GetMatrixProjection();
        var modelView = Rlgl.GetMatrixModelview();
        var width = Math.Max(1, list.Width);
        var height = Math.Max(1, list.Height);
        // The list's screen pixels map onto the viewport; the GL viewport clips whatever lies outside.
        Rlgl.Viewport(viewport.X, framebufferHeight - viewport.Y - viewport.Height, viewport.Width, viewport.Height);
        Rlgl.SetMatrixProjection(Raymath.MatrixOrtho(0, width, height, 0, 0, 1));
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        Rlgl.DisableBackfaceCulling();
        var toPixels = new Vector2(viewport.Width / (float)width, viewport.Height / (float)height);
        Clear(viewport, framebufferWidth, framebufferHeight, background ?? list.ClearColor, bars ?? UiColor.Black);

        var scissor = false;
        RectF current = default;
        foreach (var item in list.Items)
        {
            if (item.Color.AByte == 0)
                continue;
            if (item.HasClip != scissor || (item.HasClip && item.Clip != current))
            {
                Rlgl.DrawRenderBatchActive();
                scissor = item.HasClip;
                current = item.Clip;
                if (scissor)
                    Scissor(item.Clip, viewport, toPixels, framebufferHeight);
                else
                    Rlgl.DisableScissorTest();
            }
            var colour = new Color(item.Color.RByte, item.Color.GByte, item.Color.BByte, item.Color.AByte);
            if (item.Kind == DrawItemKind.Text && item.Text != null)
                DrawText(item, viewport, toPixels, colour);
            else
                Quad(TextureOf(item), item.P0, item.P1, item.P2, item.P3, item.Uv0, item.Uv1, item.Uv2, item.Uv3, colour);
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableScissorTest();
        Rlgl.SetTexture(0);
        Rlgl.SetMatrixProjection(projection);
        Rlgl.SetMatrixModelView(modelView);
        Rlgl.Viewport(0, 0, framebufferWidth, framebufferHeight);
        _texts.EndFrame(_frame);
        if (_frame % 60 == 0)
            _textures.Sweep(_frame);
    }

    /// <summary>Clears rather than fills: a software GL clears a screen far faster than it blends a quad over it.</summary>
    private static void Clear(Viewport viewport, int framebufferWidth, int framebufferHeight, UiColor background, UiColor bars)
    {
        if (viewport != new Viewport(0, 0, framebufferWidth, framebufferHeight))
        {
            Rlgl.ClearColor(bars.RByte, bars.GByte, bars.BByte, 255);
            Rlgl.ClearScreenBuffers();
            Rlgl.EnableScissorTest();
            Rlgl.Scissor(viewport.X, framebufferHeight - viewport.Y - viewport.Height, viewport.Width, viewport.Height);
        }
        Rlgl.ClearColor(background.RByte, background.GByte, background.BByte, 255);
        Rlgl.ClearScreenBuffers();
        Rlgl.DisableScissorTest();
    }

    private RaylibTexture TextureOf(in DrawItem item) =>
        item.Texture is { IsDisposed: false } texture ? _textures.Get(texture, _frame) : _white;

    /// <summary>
    /// A text quad is redrawn to the size of its picture, so that one picture pixel covers one screen
    /// pixel; when it stands upright at its picture's scale it is also moved onto whole pixels.
    /// </summary>
    private void DrawText(in DrawItem item, Viewport viewport, Vector2 toPixels, Color colour)
    {
        var bounds = item.Text!.RasterBounds(item.TextLines);
        if (bounds.Width <= 0 || bounds.Height <= 0)
            return;
        var across = (item.P1 - item.P0) / bounds.Width;
        var down = (item.P3 - item.P0) / bounds.Height;
        var pixelScale = (across * toPixels).Length();
        if (!(pixelScale > 0) || !float.IsFinite(pixelScale))
            return;
        var picture = _texts.Get(item.Node, item.Text, item.TextLines, pixelScale, _frame);
        var w = picture.Width / picture.Scale;
        var h = picture.Height / picture.Scale;
        var p0 = item.P0;
        var upright = MathF.Abs(across.Y) < 1e-4f && MathF.Abs(down.X) < 1e-4f && across.X > 0 && down.Y > 0;
        if (upright && picture.Scale == pixelScale && MathF.Abs((down * toPixels).Length() - pixelScale) < 1e-4f)
        {
            var pixel = new Vector2(viewport.X, viewport.Y) + p0 * toPixels;
            p0 += (new Vector2(MathF.Round(pixel.X), MathF.Round(pixel.Y)) - pixel) / toPixels;
        }
        if (picture.Parts is not { } parts)
        {
            var p1 = p0 + across * w;
            var p3 = p0 + down * h;
            Quad(picture.Handle, p0, p1, p1 + down * h, p3, Vector2.Zero, Vector2.UnitX, Vector2.One, Vector2.UnitY, colour);
            return;
        }
        // Rectangles of the whole text's picture on whole picture pixels: each screen pixel samples the
        // texel it would sample from one quad of the whole picture.
        foreach (var part in parts)
        {
            var uv0 = new Vector2(part.Left / (float)picture.Width, part.Top / (float)picture.Height);
            var uv2 = new Vector2(part.Right / (float)picture.Width, part.Bottom / (float)picture.Height);
            Vector2 At(Vector2 uv) => p0 + across * (uv.X * w) + down * (uv.Y * h);
            var uv1 = new Vector2(uv2.X, uv0.Y);
            var uv3 = new Vector2(uv0.X, uv2.Y);
            Quad(picture.Handle, At(uv0), At(uv1), At(uv2), At(uv3), uv0, uv1, uv2, uv3, colour);
        }
    }

    private static void Scissor(RectF clip, Viewport viewport, Vector2 toPixels, int framebufferHeight)
    {
        var left = (int)MathF.Floor(viewport.X + clip.X * toPixels.X);
        var top = (int)MathF.Floor(viewport.Y + clip.Y * toPixels.Y);
        var right = (int)MathF.Ceiling(viewport.X + (clip.X + clip.Width) * toPixels.X);
        var bottom = (int)MathF.Ceiling(viewport.Y + (clip.Y + clip.Height) * toPixels.Y);
        left = Math.Max(left, viewport.X);
        top = Math.Max(top, viewport.Y);
        right = Math.Min(right, viewport.X + viewport.Width);
        bottom = Math.Min(bottom, viewport.Y + viewport.Height);
        Rlgl.EnableScissorTest();
        // GL counts scissor rows from the bottom of the framebuffer.
        Rlgl.Scissor(left, framebufferHeight - Math.Max(bottom, top), Math.Max(0, right - left), Math.Max(0, bottom - top));
    }

    private static void Quad(RaylibTexture texture, Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3, Vector2 uv0, Vector2 uv1, Vector2 uv2, Vector2 uv3, Color colour)
    {
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(colour.R, colour.G, colour.B, colour.A);
        // Counter-clockwise on screen: top-left, bottom-left, bottom-right, top-right.
        Rlgl.TexCoord2f(uv0.X, uv0.Y);
        Rlgl.Vertex2f(p0.X, p0.Y);
        Rlgl.TexCoord2f(uv3.X, uv3.Y);
        Rlgl.Vertex2f(p3.X, p3.Y);
        Rlgl.TexCoord2f(uv2.X, uv2.Y);
        Rlgl.Vertex2f(p2.X, p2.Y);
        Rlgl.TexCoord2f(uv1.X, uv1.Y);
        Rlgl.Vertex2f(p1.X, p1.Y);
        Rlgl.End();
    }

    private RaylibTexture UploadWhite()
    {
        using var white = new SKBitmap(new SKImageInfo(1, 1, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        white.Erase(SKColors.White);
        return _gpu.Upload(white);
    }

    public void Dispose()
    {
        _textures.Clear();
        _texts.Clear();
        if (_white.Id != 0)
            _gpu.Free(_white);
        _white = default;
    }
}
