/*
 * Pins down where SnapshotPicture.ScaleTexture samples its source: target column x reads at x *
 * source width / target width - 0.5, blending neighbours linearly, and rows work alike. Small
 * gradients with known steps make each expected value computable by hand. The pixel format of the
 * source must survive the scaling.
 */
using Render.Scenes.Jobs.SysJob;
using SkiaSharp;

namespace Render.Tests.Scenes.Jobs.SysJob;

public class SnapshotPictureTests
{
    // Red rises by 60 a column, green by 100 a row.
    private static SKBitmap Gradient(SKColorType type)
    {
        // Blue 7 and alpha 255 are the same everywhere, so blending must return them unchanged,
        // and swapped red and blue channels would show. The caller disposes the bitmap.
        var bitmap = new SKBitmap(new SKImageInfo(4, 2, type, SKAlphaType.Unpremul));
        for (var y = 0; y < 2; y++)
        {
            for (var x = 0; x < 4; x++)
                bitmap.SetPixel(x, y, new SKColor((byte)(x * 60), (byte)(y * 100), 7, 255));
        }
        return bitmap;
    }

    [Theory]
    [InlineData(SKColorType.Rgba8888)]
    [InlineData(SKColorType.Bgra8888)]
    public void Each_pixel_samples_between_the_pixel_centres_at_the_start_of_its_own_cell(SKColorType type)
    {
        using var source = Gradient(type);
        using var small = SnapshotPicture.ScaleTexture(source, 2, 2);

        Assert.Equal(type, small.ColorType);
        // Column 0 samples at x = -0.5 (clamped to the first pixel), column 1 halfway between pixels 1 and 2;
        // row 0 at y = -0.5 (the first row), row 1 halfway between the two rows.
        var expected = new[] { (0, 0), (90, 0), (0, 50), (90, 50) };
        var actual = new[] { small.GetPixel(0, 0), small.GetPixel(1, 0), small.GetPixel(0, 1), small.GetPixel(1, 1) }.Select(c => ((int)c.Red, (int)c.Green));
        Assert.Equal(expected, actual);
        Assert.Equal((7, 255), (small.GetPixel(1, 1).Blue, small.GetPixel(1, 1).Alpha));
    }

    [Fact]
    public void Other_pixel_formats_are_sampled_the_same_way_and_kept()
    {
        using var source = new SKBitmap(new SKImageInfo(4, 1, SKColorType.Gray8, SKAlphaType.Opaque));
        for (var x = 0; x < 4; x++)
            source.SetPixel(x, 0, new SKColor((byte)(x * 60), (byte)(x * 60), (byte)(x * 60)));
        // The greys are 0, 60, 120, 180; column 1 samples at 1.5, halfway between 60 and 120,
        // which gives 90.
        using var small = SnapshotPicture.ScaleTexture(source, 2, 1);

        Assert.Equal(SKColorType.Gray8, small.ColorType);
        Assert.Equal(new byte[] { 0, 90 }, new[] { small.GetPixel(0, 0).Red, small.GetPixel(1, 0).Red });
    }

    [Fact]
    public void A_target_as_large_as_the_source_shifts_by_half_a_pixel()
    {
        using var source = Gradient(SKColorType.Rgba8888);
        using var same = SnapshotPicture.ScaleTexture(source, 4, 2);
        // The columns sample at -0.5, 0.5, 1.5 and 2.5, hence 0, 30, 90, 150 from reds of 0, 60,
        // 120, 180.
        Assert.Equal(new[] { 0, 30, 90, 150 }, Enumerable.Range(0, 4).Select(x => (int)same.GetPixel(x, 0).Red));
    }
}
