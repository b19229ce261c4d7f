/*
 * Covers the scaling of textures in GeScene and the way a screenshot goes from the screen to a
 * file and back as base64. The scaling tests paint small bitmaps pixel by pixel and compare the
 * copy with blends worked out by hand. The capture tests need a started player and use files in
 * DataFolder, where the name given to the call is the file name.
 */
using Render.Scenes;
using Render.Tests.Scenes;
using SkiaSharp;
using Tandrel.Engine.Media.Textures;
using Tandrel.Engine.Services;
using Tandrel.Engine.Storage;
using Tandrel.Render.Tests.Support;

namespace Render.Tests.Scenes;

public class ScreenshotTests : IDisposable
{
    /// <summary>
    /// xunit builds a new instance for each test case, inline data included, so each case begins
    /// its own scope and Dispose ends it.
    /// </summary>
    private readonly ServiceScope _scope = ServiceScope.Begin("test");

    public void Dispose() => _scope.Dispose();

    [Theory]
    [InlineData(SKColorType.Rgba8888)]
    [InlineData(SKColorType.Bgra8888)]
    [InlineData(SKColorType.Rgb565)]
    public void Scaling_samples_each_target_pixel_at_its_normalised_position(SKColorType format)
    {
        // Left half black, right half white, 4 × 2: a 2 × 1 copy samples at u 0 and 0.5.
        using var source = new Texture2D(new SKBitmap(new SKImageInfo(4, 2, format, SKAlphaType.Opaque)));
        for (var x = 0; x < 4; x++)
        {
            for (var y = 0; y < 2; y++)
                source.Bitmap.SetPixel(x, y, x < 2 ? SKColors.Black : SKColors.White);
        }

        using var scaled = GeScene.ScaleTexture(source, 2, 1);

        Assert.Equal((2, 1), (scaled.Width, scaled.Height));
        Assert.Equal(source.Bitmap.ColorType, scaled.Bitmap.ColorType);
        Assert.Equal(SKColors.Black, scaled.Bitmap.GetPixel(0, 0));
        // u = 0.5 lies on the edge between the halves: half way from black to white.
        Assert.InRange(scaled.Bitmap.GetPixel(1, 0).Red, 120, 135);
        // The range allows for rounding: half of 255 is 127.5, and a five-bit channel of Rgb565
        // can only come near it, at about 123 or 132.
        Assert.InRange(scaled.Bitmap.GetPixel(1, 0).Blue, 120, 135);
    }

    [Theory]
    [InlineData(SKColorType.Rgba8888)]
    [InlineData(SKColorType.Rgb565)]
    public void Scaling_blends_across_both_axes(SKColorType format)
    {
        // Quadrants of 2 × 2 pixels: red, green over blue, white. Halving samples at the corners'
        // centres and half way between the quadrants.
        using var source = new Texture2D(new SKBitmap(new SKImageInfo(4, 4, format, SKAlphaType.Opaque)));
        for (var x = 0; x < 4; x++)
        {
            // Lime is used because SKColors.Green is only half bright, which would spoil the
            // half-way sums below.
            for (var y = 0; y < 4; y++)
                source.Bitmap.SetPixel(x, y, (x < 2, y < 2) switch
                {
                    (true, true) => SKColors.Red,
                    (false, true) => SKColors.Lime,
                    (true, false) => SKColors.Blue,
                    _ => SKColors.White,
                });
        }

        using var scaled = GeScene.ScaleTexture(source, 2, 2);

        // Integer division sorts channels into bands of 16, which hides small rounding differences
        // between formats: 255 gives 15, and 128 to 143 give 8.
        static (int, int, int) Rgb(SKColor c) => (c.Red / 16, c.Green / 16, c.Blue / 16);
        Assert.Equal((15, 0, 0), Rgb(scaled.Bitmap.GetPixel(0, 0)));
        Assert.Equal((8, 8, 0), Rgb(scaled.Bitmap.GetPixel(1, 0)));
        Assert.Equal((8, 0, 8), Rgb(scaled.Bitmap.GetPixel(0, 1)));
        // The centre point mixes all four quadrants equally. Each channel is full in two of them,
        // red in red and white for example, so each comes out at half.
        Assert.Equal((8, 8, 8), Rgb(scaled.Bitmap.GetPixel(1, 1)));
    }

    [Fact]
    public void A_captured_screen_comes_back_as_a_jpeg_a_fifth_of_the_screen_in_base64()
    {
        using var player = new HeadlessPlayer(Stories.Linear("s1")).Start().Step(2);
        var scene = player.Current;

        scene.CaptureScreenshot("screenshot");
        var text = scene.GetCaptureScreenshot("screenshot");

        Assert.True(File.Exists(Path.Combine(DataFolder.Path, "screenshot")));
        using var picture = SKBitmap.Decode(Convert.FromBase64String(text!));
        // A fifth of each side of a 1920 × 1080 screen: 1920 / 5 = 384 and 1080 / 5 = 216.
        Assert.Equal((384, 216), (picture.Width, picture.Height));
        // The codec reads the format from the bytes themselves, so a picture of the right size in
        // another encoding would fail here.
        Assert.Equal(SKEncodedImageFormat.Jpeg, SKCodec.Create(new MemoryStream(Convert.FromBase64String(text!))).EncodedFormat);
    }

    [Fact]
    public void A_missing_or_broken_screenshot_file_fails_the_call()
    {
        using var player = new HeadlessPlayer(Stories.Linear("s1")).Start();
        File.WriteAllText(Path.Combine(DataFolder.Path, "broken"), "not a picture");

        Assert.ThrowsAny<IOException>(() => player.Current.GetCaptureScreenshot("nothing"));
        // The file exists but cannot be decoded, and that must surface as an IOException too;
        // ThrowsAny also accepts derived types.
        Assert.ThrowsAny<IOException>(() => player.Current.GetCaptureScreenshot("broken"));
    }

    [Fact]
    public void Base64_of_nothing_logs_and_gives_none()
    {
        using var log = new LogRecorder();

        Assert.Null(GeScene.ImgToBase64String(null));
        // The bytes 01 02 are 16 bits, which fill three base64 characters and need one sign of
        // padding.
        Assert.Equal("AQI=", GeScene.ImgToBase64String(new byte[] { 1, 2 }));
        Assert.Contains(log.Errors, e => e.StartsWith("ImgToBase64String fail:", StringComparison.Ordinal));
    }
}
