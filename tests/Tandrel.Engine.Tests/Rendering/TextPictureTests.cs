/*
 * Checks the picture TextRasterizer.DrawPicture makes of a laid-out text: its pixel size for
 * ordinary, fractional and out-of-range scales, and its bytes against those a TextRasterizer
 * instance gives. Both tests read one static layout, which mixes Latin and Chinese text.
 */
using Tandrel.Engine.Text;

namespace Tandrel.Engine.Tests.Rendering;

public class TextPictureTests
{
    private static readonly TextLayout Layout = TextEngine.Shared.Layout(
        new TextLayoutKey("Pixel for pixel 你好", FontTable.DefaultFontName, FontStyle.Normal, 32, 400, true, 1f, HorizontalAlignment.Left));

    /// <summary>
    /// Zero and negative scales are raised to 1/16, while NaN and infinity fall back to 1. The
    /// expected size is the raster bounds times that scale, rounded up.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(2f, 2f)]
    [InlineData(0.7111f, 0.7111f)]
    [InlineData(1.37f, 1.37f)]
    [InlineData(0f, 1f / 16f)]
    [InlineData(-3f, 1f / 16f)]
    [InlineData(float.NaN, 1f)]
    [InlineData(float.PositiveInfinity, 1f)]
    public void A_picture_is_drawn_at_exactly_the_scale_asked_within_sane_limits(float scale, float drawnAt)
    {
        using var picture = TextRasterizer.DrawPicture(Layout, Layout.LineCount, scale);

        var bounds = Layout.RasterBounds(Layout.LineCount);
        Assert.Equal((int)MathF.Ceiling(bounds.Width * drawnAt), picture.Width);
        Assert.Equal((int)MathF.Ceiling(bounds.Height * drawnAt), picture.Height);
    }

    [Fact]
    public void At_a_scale_on_the_grid_the_exact_picture_is_the_cached_one()
    {
        var cached = new TextRasterizer().Rasterize(Layout, Layout.LineCount, 1.5f);
        using var exact = TextRasterizer.DrawPicture(Layout, Layout.LineCount, 1.5f);

        Assert.Equal(cached.Bitmap.Bytes, exact.Bytes);
        // Two blank pictures would also be equal, so some byte has to be non-zero.
        Assert.Contains(exact.Bytes, b => b != 0);
    }
}
