using SkiaSharp;
using Tandrel.Engine.Storage;

namespace Render.Scenes.Jobs.SysJob;

/// <summary>
/// The picture a save slot shows: the screen captured into a file of the data folder (through the
/// capture the host gives the player), read back a fifth of its size as a small JPEG in base64.
/// </summary>
public static class SnapshotPicture
{
    /// <summary>The captured screen is reduced to a fifth of its width and height.</summary>
    public const int Reduction = 5;

    public const int JpegQuality = 75;

    /// <summary>A relative name lands in the data folder.</summary>
    public static string PathOf(string name) => Path.Combine(DataFolder.Path, name);

    /// <summary>
    /// Asks for the screen in the file; false when this player has no capture. A picture of an
    /// earlier capture is removed first, so a capture that fails never shows an old screen.
    /// </summary>
    public static bool Capture(App.App app, string name)
    {
        var path = PathOf(name);
        File.Delete(path);
        if (app.ScreenCapture is not { } capture)
            return false;
        capture.Capture(path);
        return true;
    }

    /// <summary>The captured file as a JPEG a fifth of its size, in base64 text; the file is removed.</summary>
    /// <exception cref="IOException">The file is missing or cannot be read.</exception>
    /// <exception cref="InvalidDataException">The file is not a picture.</exception>
    public static string GetCaptureScreenshot(string name)
    {
        var path = PathOf(name);
        SKBitmap? decoded;
        using (var file = File.OpenRead(path))
        {
            // Read by Skia itself: a full screen, uncompressed, never needs to become managed memory.
            using var data = SKData.Create(file);
            decoded = data == null ? null : Decode(data);
        }
        // It has served once read.
        File.Delete(path);
        using var source = decoded ?? throw new InvalidDataException("The screenshot " + path + " is not a picture.");
        using var small = ScaleTexture(source, Math.Max(1, source.Width / Reduction), Math.Max(1, source.Height / Reduction));
        using var image = SKImage.FromBitmap(small);
        using var jpeg = image.Encode(SKEncodedImageFormat.Jpeg, JpegQuality);
        return Convert.ToBase64String(jpeg.AsSpan());
    }

    /// <summary>
    /// A width × height copy in the source's pixel format: pixel i (row-major from the first) is
    /// sampled bilinearly from the source at u = (i mod width) / width, v = (i div width) / height,
    /// between the four pixel centres around that point, clamped at the edges.
    /// </summary>
    public static SKBitmap ScaleTexture(SKBitmap source, int width, int height)
    {
        var target = new SKBitmap(new SKImageInfo(width, height, source.ColorType, source.AlphaType));
        if (source.BytesPerPixel == 4)
            ScaleFourChannels(source, target);
        else
            ScaleAnyFormat(source, target);
        return target;
    }

    private static SKBitmap? Decode(SKData data)
    {
        if (data.Size == 0)
            return null;
        using var codec = SKCodec.Create(data);
        if (codec == null)
            return null;
        var info = new SKImageInfo(codec.Info.Width, codec.Info.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        return SKBitmap.Decode(codec, info);
    }

    // Where, between which two source pixels and with what weight, each target column or row samples.
    private readonly record struct Tap(int Near, int Far, float Weight);

    private static Tap[] Taps(int targetSize, int sourceSize)
    {
        var taps = new Tap[targetSize];
        for (var i = 0; i < targetSize; i++)
        {
            var position = (float)i / targetSize * sourceSize - 0.5f;
            var near = (int)MathF.Floor(position);
            var weight = position - near;
            taps[i] = new Tap(Math.Clamp(near, 0, sourceSize - 1), Math.Clamp(near + 1, 0, sourceSize - 1), weight);
        }
        return taps;
    }

    // Each of the four bytes of a pixel is one channel, whatever their order.
    private static void ScaleFourChannels(SKBitmap source, SKBitmap target)
    {
        var from = source.GetPixelSpan();
        var to = target.GetPixelSpan();
        var fromRow = source.RowBytes;
        var toRow = target.RowBytes;
        var columns = Taps(target.Width, source.Width);
        var rows = Taps(target.Height, source.Height);
        for (var y = 0; y < rows.Length; y++)
        {
            var row = rows[y];
            var top = row.Near * fromRow;
            var bottom = row.Far * fromRow;
            var fy = row.Weight;
            var output = y * toRow;
            for (var x = 0; x < columns.Length; x++)
            {
                var column = columns[x];
                var left = column.Near * 4;
                var right = column.Far * 4;
                var fx = column.Weight;
                for (var c = 0; c < 4; c++)
                {
                    float a = from[top + left + c], b = from[top + right + c];
                    float d = from[bottom + left + c], e = from[bottom + right + c];
                    var upper = a + (b - a) * fx;
                    var lower = d + (e - d) * fx;
                    to[output + x * 4 + c] = (byte)Math.Clamp(MathF.Round(upper + (lower - upper) * fy), 0, 255);
                }
            }
        }
    }

    private static void ScaleAnyFormat(SKBitmap source, SKBitmap target)
    {
        var columns = Taps(target.Width, source.Width);
        var rows = Taps(target.Height, source.Height);
        for (var y = 0; y < rows.Length; y++)
        {
            var row = rows[y];
            for (var x = 0; x < columns.Length; x++)
            {
                var column = columns[x];
                var a = source.GetPixel(column.Near, row.Near);
                var b = source.GetPixel(column.Far, row.Near);
                var d = source.GetPixel(column.Near, row.Far);
                var e = source.GetPixel(column.Far, row.Far);
                byte Mix(byte p, byte q, byte r, byte s)
                {
                    var upper = p + (q - p) * column.Weight;
                    var lower = r + (s - r) * column.Weight;
                    return (byte)Math.Clamp(MathF.Round(upper + (lower - upper) * row.Weight), 0, 255);
                }
                target.SetPixel(x, y, new SKColor(Mix(a.Red, b.Red, d.Red, e.Red), Mix(a.Green, b.Green, d.Green, e.Green), Mix(a.Blue, b.Blue, d.Blue, e.Blue), Mix(a.Alpha, b.Alpha, d.Alpha, e.Alpha)));
            }
        }
    }
}
