using SkiaSharp;

namespace Tandrel.DemoArt;

/// <summary>
/// The development store's pictures: a cover per sample game (its title picture made small), the
/// featured game's logo and the thumbnails of two authoring themes. No text is drawn, so the pictures
/// do not depend on the fonts of the building machine.
/// </summary>
public static class StorePictures
{
    public const int Width = 256;
    public const int Height = 144;

    public static readonly IReadOnlyList<(string Name, Func<SKBitmap> Draw)> All = new (string, Func<SKBitmap>)[]
    {
        ("cover-demo.png", () => Small(Pictures.All, "title.png")),
        ("cover-tidepool.png", () => Small(TidePoolPictures.All, "title.png")),
        ("logo.png", Logo),
        ("thumb-default.jpg", () => Theme(new SKColor(0x2b, 0x2d, 0x42), new SKColor(0x8d, 0x99, 0xae))),
        ("thumb-lantern.jpg", () => Small(Pictures.All, "light.png")),
    };

    /// <summary>Writes the picture as PNG, or as JPEG when the name ends in ".jpg".</summary>
    public static void Save(string path, Func<SKBitmap> draw)
    {
        using var bitmap = draw();
        using var image = SKImage.FromBitmap(bitmap);
        var jpeg = path.EndsWith(".jpg", StringComparison.OrdinalIgnoreCase);
        using var data = image.Encode(jpeg ? SKEncodedImageFormat.Jpeg : SKEncodedImageFormat.Png, jpeg ? 90 : 100);
        using var file = File.Create(path);
        data.SaveTo(file);
    }

    private static SKBitmap Small(IReadOnlyList<(string Name, Func<SKBitmap> Draw)> pictures, string name)
    {
        using var large = pictures.Single(p => p.Name == name).Draw();
        using var image = SKImage.FromBitmap(large);
        var bitmap = new SKBitmap(Width, Height);
        using var canvas = new SKCanvas(bitmap);
        canvas.DrawImage(image, new SKRect(0, 0, Width, Height), new SKSamplingOptions(SKCubicResampler.Mitchell));
        return bitmap;
    }

    /// <summary>A wren on a branch against a dusk sky.</summary>
    private static SKBitmap Logo()
    {
        var bitmap = new SKBitmap(Width, Height);
        using var canvas = new SKCanvas(bitmap);
        using var sky = new SKPaint
        {
            Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, Height),
                new[] { new SKColor(0x3c, 0x1f, 0x5a), new SKColor(0xd9, 0x6c, 0x3f), new SKColor(0xf6, 0xc1, 0x77) }, new[] { 0f, 0.65f, 1f }, SKShaderTileMode.Clamp),
        };
        canvas.DrawRect(0, 0, Width, Height, sky);
        using var sun = new SKPaint { Color = new SKColor(0xff, 0xe8, 0xb0, 0xd0), IsAntialias = true };
        canvas.DrawCircle(Width * 0.72f, Height * 0.72f, 34, sun);
        using var ink = new SKPaint { Color = new SKColor(0x1a, 0x12, 0x20), IsAntialias = true };
        using var branch = new SKPaint { Color = ink.Color, IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 5, StrokeCap = SKStrokeCap.Round };
        canvas.DrawLine(20, Height * 0.86f, Width * 0.62f, Height * 0.74f, branch);
        // Body, head, cocked tail and beak.
        canvas.DrawOval(new SKRect(80, 70, 140, 108), ink);
        canvas.DrawCircle(138, 72, 15, ink);
        using (var tail = new SKPath())
        {
            tail.MoveTo(88, 82);
            tail.LineTo(62, 44);
            tail.LineTo(74, 40);
            tail.LineTo(100, 78);
            tail.Close();
            canvas.DrawPath(tail, ink);
        }
        using (var beak = new SKPath())
        {
            beak.MoveTo(150, 68);
            beak.LineTo(166, 73);
            beak.LineTo(150, 77);
            beak.Close();
            canvas.DrawPath(beak, ink);
        }
        canvas.DrawLine(104, 106, 100, 118, branch);
        canvas.DrawLine(118, 106, 120, 116, branch);
        return bitmap;
    }

    /// <summary>A plain theme: a gradient with a few soft panels, as an authoring tool's preview would show it.</summary>
    private static SKBitmap Theme(SKColor top, SKColor bottom)
    {
        var bitmap = new SKBitmap(Width, Height);
        using var canvas = new SKCanvas(bitmap);
        using var ground = new SKPaint { Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, Height), new[] { top, bottom }, SKShaderTileMode.Clamp) };
        canvas.DrawRect(0, 0, Width, Height, ground);
        using var panel = new SKPaint { Color = new SKColor(0xff, 0xff, 0xff, 0x40), IsAntialias = true };
        canvas.DrawRoundRect(new SKRect(16, 100, Width - 16, Height - 12), 8, 8, panel);
        canvas.DrawRoundRect(new SKRect(16, 84, 90, 98), 4, 4, panel);
        return bitmap;
    }
}
