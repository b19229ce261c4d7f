/*
 * Exercises the life of a texture made from encoded image bytes. Decode settles the size at once,
 * the first read of Bitmap turns the file into pixels, and ReleasePixels drops them so that the
 * next read decodes the kept file again. Each test draws its own small bitmap, passes it through
 * Encode and hands the bytes to Decode. Reading Bitmap changes the state under test, so IsDecoded
 * has to be checked before it wherever a test expects undecoded pixels.
 */
using SkiaSharp;
using Tandrel.Engine.Logging;
using Tandrel.Engine.Media.Textures;

namespace Tandrel.Engine.Tests.Media.Textures;

public class Texture2DTests
{
    private static byte[] Encode(SKBitmap bitmap, SKEncodedImageFormat format)
    {
        using var image = SKImage.FromBitmap(bitmap);
        using var data = image.Encode(format, 100);
        return data.ToArray();
    }

    [Theory]
    [InlineData(SKColorType.Rgba8888, SKEncodedImageFormat.Png, 255, 0, 0, 128, 0)]
    [InlineData(SKColorType.Gray8, SKEncodedImageFormat.Png, 90, 90, 90, 255, 0)]
    [InlineData(SKColorType.Rgba8888, SKEncodedImageFormat.Jpeg, 20, 120, 220, 255, 6)]
    public void A_picture_decodes_to_straight_rgba_pixels(SKColorType source, SKEncodedImageFormat format, int r, int g, int b, int a, int tolerance)
    {
        // Gray8 has no alpha channel, so it is declared opaque. The others stay unpremultiplied:
        // red 255 at alpha 128 would be stored as 128 if it were premultiplied.
        using var bitmap = new SKBitmap(new SKImageInfo(3, 2, source, source == SKColorType.Gray8 ? SKAlphaType.Opaque : SKAlphaType.Unpremul));
        bitmap.Erase(new SKColor((byte)r, (byte)g, (byte)b, (byte)a));

        using var texture = Texture2D.Decode(Encode(bitmap, format), "p")!;

        // Compared before Bitmap is touched, because the reads below decode the pixels.
        Assert.Equal((3, 2, false), (texture.Width, texture.Height, texture.IsDecoded));
        Assert.Equal(SKColorType.Rgba8888, texture.Bitmap.ColorType);
        Assert.Equal(SKAlphaType.Unpremul, texture.Bitmap.AlphaType);
        var pixel = texture.Bitmap.GetPixel(2, 1);
        // JPEG is lossy, so its case allows 6 steps either way, while the PNG cases must match
        // exactly. Alpha has no tolerance because JPEG carries none and decodes as 255.
        Assert.InRange(pixel.Red, r - tolerance, r + tolerance);
        Assert.InRange(pixel.Green, g - tolerance, g + tolerance);
        Assert.InRange(pixel.Blue, b - tolerance, b + tolerance);
        Assert.Equal(a, pixel.Alpha);
    }

    [Theory]
    [InlineData(SKEncodedImageFormat.Png)]
    [InlineData(SKEncodedImageFormat.Jpeg)]
    public void Pixels_read_later_are_those_an_eager_decode_gives(SKEncodedImageFormat format)
    {
        using var bitmap = new SKBitmap(new SKImageInfo(17, 9, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        // Each pixel gets its own colour, so swapped rows or columns would show. The largest
        // values are 240, 224 and 128, and alpha goes down to 207, so no cast to byte wraps.
        for (var y = 0; y < 9; y++)
            for (var x = 0; x < 17; x++)
                bitmap.SetPixel(x, y, new SKColor((byte)(x * 15), (byte)(y * 28), (byte)(x * y), (byte)(255 - x * 3)));
        var bytes = Encode(bitmap, format);
        using var eager = SKBitmap.Decode(bytes, new SKImageInfo(17, 9, SKColorType.Rgba8888, SKAlphaType.Unpremul));

        using var texture = Texture2D.Decode(bytes, "p")!;

        // The comparison is with an eager decode and not with the drawn bitmap, which a JPEG does
        // not reproduce exactly. This read also causes the decode that the next line checks.
        Assert.Equal(eager.Bytes, texture.Bitmap.Bytes);
        Assert.True(texture.IsDecoded);
        Assert.Same(texture.Bitmap, texture.Bitmap);
    }

    [Theory]
    [InlineData(SKEncodedImageFormat.Png)]
    [InlineData(SKEncodedImageFormat.Jpeg)]
    public void Pixels_let_go_are_decoded_again_the_same_and_the_file_stays_as_it_came(SKEncodedImageFormat format)
    {
        using var bitmap = new SKBitmap(new SKImageInfo(13, 7, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        for (var y = 0; y < 7; y++)
            for (var x = 0; x < 13; x++)
                bitmap.SetPixel(x, y, new SKColor((byte)(x * 19), (byte)(y * 36), (byte)(x * y), 255));
        var bytes = Encode(bitmap, format);
        using var texture = Texture2D.Decode(bytes, "p")!;
        var first = texture.Bitmap.Bytes;
        // Taken after the first decode, so the later check proves that decoding again does not
        // count as a change.
        var version = texture.Version;

        Assert.True(texture.ReleasePixels());

        Assert.False(texture.IsDecoded);
        Assert.Equal(bytes.Length, texture.HeldBytes);
        Assert.Equal(first, texture.Bitmap.Bytes);
        Assert.Equal(version, texture.Version);
        // The texture keeps the caller's array itself, not a copy.
        Assert.Same(bytes, texture.SourceFile);
        // The second decode adds 13 by 7 pixels of four bytes, 364 in all, to the file's length.
        Assert.Equal(bytes.Length + 13 * 4 * 7, texture.HeldBytes);
    }

    [Fact]
    public void Pixels_that_are_not_a_files_any_more_are_kept()
    {
        using var bitmap = new SKBitmap(new SKImageInfo(2, 2, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        bitmap.Erase(SKColors.Red);
        using var made = Texture2D.Solid(2, 2, SKColors.Blue);
        using var drawnOver = Texture2D.Decode(Encode(bitmap, SKEncodedImageFormat.Png), "p")!;
        drawnOver.Bitmap.Erase(SKColors.Green);
        // Tells the texture that its pixels no longer match the file. From then on SourceFile is
        // null and a release is refused, since decoding again would lose the drawing.
        drawnOver.MarkChanged();

        Assert.False(made.ReleasePixels());
        Assert.False(drawnOver.ReleasePixels());
        Assert.Null(drawnOver.SourceFile);
        Assert.Equal(SKColors.Green, drawnOver.Bitmap.GetPixel(1, 1));
    }

    [Fact]
    public void A_picture_whose_pixels_are_damaged_behind_a_sound_header_shows_empty_at_its_size_and_says_so()
    {
        using var bitmap = new SKBitmap(new SKImageInfo(6, 4, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        bitmap.Erase(SKColors.Red);
        var bytes = Encode(bitmap, SKEncodedImageFormat.Png);
        // Scramble the compressed pixel data after the IDAT chunk's type.
        var data = IndexOf(bytes, "IDAT"u8) + 4;
        // The last 16 bytes stay as they are: the data chunk's checksum and the 12-byte end chunk.
        for (var i = data; i < bytes.Length - 16; i++)
            bytes[i] = 0xFF;
        var errors = new ErrorRecorder();
        Log.AddSink(errors);
        try
        {
            using var texture = Texture2D.Decode(bytes, "broken.png")!;

            Assert.Equal((6, 4), (texture.Bitmap.Width, texture.Bitmap.Height));
            Assert.All(texture.Bitmap.Pixels, p => Assert.Equal(0, p.Alpha));
            Assert.Contains(errors.Lines, line => line.Contains("broken.png", StringComparison.Ordinal));
        }
        finally
        {
            Log.RemoveSink(errors);
        }
    }

    [Fact]
    public void A_picture_disposed_before_its_pixels_were_read_never_decodes_them()
    {
        using var bitmap = new SKBitmap(new SKImageInfo(2, 2, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        var texture = Texture2D.Decode(Encode(bitmap, SKEncodedImageFormat.Png))!;

        texture.Dispose();

        Assert.Throws<ObjectDisposedException>(() => texture.Bitmap);
        Assert.False(texture.IsDecoded);
    }

    private static int IndexOf(byte[] bytes, ReadOnlySpan<byte> part) => bytes.AsSpan().IndexOf(part);

    /// <summary>
    /// Keeps the message of each entry it is given, whatever its level.
    /// </summary>
    private sealed class ErrorRecorder : ILogSink
    {
        public System.Collections.Concurrent.ConcurrentQueue<string> Lines { get; } = new();

        public bool WantsDebug => false;

        public void Write(in LogEntry entry) => Lines.Enqueue(entry.Message);
    }

    [Theory]
    [InlineData(new byte[0])]
    [InlineData(new byte[] { 1, 2, 3, 4 })]
    public void Bytes_that_are_no_picture_decode_to_none(byte[] bytes)
    {
        Assert.Null(Texture2D.Decode(bytes));
    }
}
