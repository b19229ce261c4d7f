/*
 * Checks how Viewport.Letterboxed fits a 16:9 design into windows of other shapes, down to
 * single-pixel rounding and unusable design sizes.
 */
using Tandrel.Desktop.Window;

namespace Tandrel.Desktop.Tests.Window;

public class ViewportTests
{
    /// <summary>
    /// One spare pixel is filled and makes no bar: 768 rows ask for 1365.33 columns, so a 1366
    /// window is used whole, while 1368 gets 1365 columns from x = 1. A 0×0 window still yields
    /// 1×1.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 0, 0, 1920, 1080)]
    [InlineData(960, 540, 0, 0, 960, 540)]
    [InlineData(800, 600, 0, 75, 800, 450)]
    [InlineData(1260, 540, 150, 0, 960, 540)]
    [InlineData(2560, 1080, 320, 0, 1920, 1080)]
    [InlineData(1080, 1920, 0, 656, 1080, 608)]
    [InlineData(1366, 768, 0, 0, 1366, 768)]
    [InlineData(1368, 768, 1, 0, 1365, 768)]
    [InlineData(1922, 1080, 1, 0, 1920, 1080)]
    [InlineData(1920, 1081, 0, 0, 1920, 1081)]
    [InlineData(1920, 1082, 0, 1, 1920, 1080)]
    [InlineData(0, 0, 0, 0, 1, 1)]
    public void The_screen_keeps_the_design_aspect_centred_between_bars(int width, int height, int x, int y, int w, int h)
    {
        Assert.Equal(new Viewport(x, y, w, h), Viewport.Letterboxed(width, height, 1920, 1080));
    }

    /// <summary>
    /// Zero or a negative number on either side leaves no aspect to keep, so no bars are made.
    /// </summary>
    [Theory]
    [InlineData(0, 1080)]
    [InlineData(1920, 0)]
    [InlineData(-1920, 1080)]
    public void Without_a_design_size_the_whole_window_is_the_screen(int designWidth, int designHeight)
    {
        Assert.Equal(new Viewport(0, 0, 800, 600), Viewport.Letterboxed(800, 600, designWidth, designHeight));
    }
}
