using SkiaSharp;
using Tandrel.Engine.Logging;
using Tandrel.Engine.Media.Textures;
using Tandrel.Engine.Storage;

namespace Render.Scenes;

public partial class GeScene
{
    /// <summary>Quality of the small JPEG a save slot keeps of the screen.</summary>
    public const int SnapshotJpegQuality = 75;

    /// <summary>Captures the screen into the file; a relative name lands in the data folder.</summary>
    public void CaptureScreenshot(string name)
    {
        var capture = app.ScreenCapture;
        if (capture == null)
        {
            Log.Error("CaptureScreenshot: this player cannot capture the screen");
            return;
        }
        capture.Capture(Path.Combine(DataFolder.Path, name));
    }

    /// <summary>
    /// The captured screenshot file as a JPEG a fifth of the screen's size, in base64 text.
    /// </summary>
    /// <exception cref="IOException">The file is missing or is not a picture.</exception>
    public string? GetCaptureScreenshot(string name)
    {
        var path = Path.Combine(DataFolder.Path, name);
        using var source = Texture2D.Decode(File.ReadAllBytes(path), name) ?? throw new IOException("The screenshot " + path + " is not a picture.");
        var width = Math.Max(1, app.Platform.ScreenWidth / 5);
        var height = Math.Max(1, app.Platform.ScreenHeight / 5);
        using var small = ScaleTexture(source, width, height);
        using var image = SKImage.FromBitmap(small.Bitmap);
        using var jpeg = image.Encode(SKEncodedImageFormat.Jpeg, SnapshotJpegQuality);
        return ImgToBase64String(jpeg.ToArray());
    }

    /// <summary>
    /// A w × h copy of the picture in its pixel format: pixel i (row-major) is sampled bilinearly from
    /// the source at u = (i mod w) / w, v = (i div w) / h.
    /// </summary>
    public static Texture2D ScaleTexture(Texture2D source, int width, int height)
    {
        var from = source.Bitmap;
        var info = new SKImageInfo(width, height, from.ColorType, from.AlphaType);
        var bitmap = new SKBitmap(info);
        if (from.BytesPerPixel == 4 && bitmap.BytesPerPixel == 4)
            ScaleFourChannels(from, bitmap);
        else
            ScalePixelByPixel(from, bitmap);
        return new Texture2D(bitmap, source.Name);
    }

    // The common case (8 bits per channel, four channels): straight on the pixel memory; the order of
    // the channels does not matter to the interpolation.
    private static void ScaleFourChannels(SKBitmap from, SKBitmap to)
    {
        var source = from.GetPixelSpan();
        var target = to.GetPixelSpan();
        int sw = from.Width, sh = from.Height, srow = from.RowBytes;
        int w = to.Width, h = to.Height, trow = to.RowBytes;
        for (var i = 0; i < w * h; i++)
        {
            int tx = i % w, ty = i / w;
            var x = (float)tx / w * sw - 0.5f;
            var y = (float)ty / h * sh - 0.5f;
            var x0 = (int)MathF.Floor(x);
            var y0 = (int)MathF.Floor(y);
            var fx = x - x0;
            var fy = y - y0;
            var left = Math.Clamp(x0, 0, sw - 1) * 4;
            var right = Math.Clamp(x0 + 1, 0, sw - 1) * 4;
            var top = Math.Clamp(y0, 0, sh - 1) * srow;
            var bottom = Math.Clamp(y0 + 1, 0, sh - 1) * srow;
            var at = ty * trow + tx * 4;
            for (var c = 0; c < 4; c++)
            {
                float a = source[top + left + c], b = source[top + right + c];
                float d = source[bottom + left + c], e = source[bottom + right + c];
                var upper = a + (b - a) * fx;
                var lower = d + (e - d) * fx;
                target[at + c] = (byte)Math.Clamp(MathF.Round(upper + (lower - upper) * fy), 0, 255);
            }
        }
    }

    private static void ScalePixelByPixel(SKBitmap from, SKBitmap to)
    {
        int sw = from.Width, sh = from.Height, w = to.Width, h = to.Height;
        for (var i = 0; i < w * h; i++)
        {
            var u = (float)(i % w) / w;
            var v = (float)(i / w) / h;
            to.SetPixel(i % w, i / w, Bilinear(from, u * sw - 0.5f, v * sh - 0.5f, sw, sh));
        }
    }

    // Samples between the four pixels around (x, y), clamped at the edges.
    private static SKColor Bilinear(SKBitmap bitmap, float x, float y, int width, int height)
    {
        var x0 = (int)MathF.Floor(x);
        var y0 = (int)MathF.Floor(y);
        var fx = x - x0;
        var fy = y - y0;
        var c00 = Pixel(bitmap, x0, y0, width, height);
        var c10 = Pixel(bitmap, x0 + 1, y0, width, height);
        var c01 = Pixel(bitmap, x0, y0 + 1, width, height);
        var c11 = Pixel(bitmap, x0 + 1, y0 + 1, width, height);
        byte Mix(byte a, byte b, byte c, byte d)
        {
            var top = a + (b - a) * fx;
            var bottom = c + (d - c) * fx;
            return (byte)Math.Clamp(MathF.Round(top + (bottom - top) * fy), 0, 255);
        }
        return new SKColor(
            Mix(c00.Red, c10.Red, c01.Red, c11.Red),
            Mix(c00.Green, c10.Green, c01.Green, c11.Green),
            Mix(c00.Blue, c10.Blue, c01.Blue, c11.Blue),
            Mix(c00.Alpha, c10.Alpha, c01.Alpha, c11.Alpha));
    }

    private static SKColor Pixel(SKBitmap bitmap, int x, int y, int width, int height) =>
        bitmap.GetPixel(Math.Clamp(x, 0, width - 1), Math.Clamp(y, 0, height - 1));

    /// <summary>Standard base64 text of the bytes; none (with an error line) when that fails.</summary>
    public static string? ImgToBase64String(byte[]? bytes)
    {
        try
        {
            return Convert.ToBase64String(bytes ?? throw new ArgumentNullException(nameof(bytes)));
        }
        catch (Exception e)
        {
            Log.Error("ImgToBase64String fail:" + e.Message);
            return null;
        }
    }
}
