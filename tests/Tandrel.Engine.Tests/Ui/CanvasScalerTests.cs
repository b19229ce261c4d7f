/*
 * Checks how a canvas designed for 1920 by 1080 is fitted to screens of other sizes. The first
 * tests cover the scale factor and the rule that picks its match; the later ones build screens and
 * compare where points and boxes land in screen pixels.
 */
using System.Numerics;
using Tandrel.Engine.Ui;

namespace Tandrel.Engine.Tests.Ui;

public class CanvasScalerTests
{
    /// <summary>
    /// Match 0 takes the width ratio, 1 the height ratio. Between them the blend is geometric:
    /// ratios 1.3333 and 1 at 0.5 give √1.3333 ≈ 1.1547, not the mean 1.1667.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 0f, 1f)]
    [InlineData(3840, 2160, 1f, 2f)]
    [InlineData(2400, 1080, 1f, 1f)]
    [InlineData(2400, 1080, 0f, 1.25f)]
    [InlineData(1080, 2400, 0f, 0.5625f)]
    [InlineData(960, 540, 1f, 0.5f)]
    [InlineData(2560, 1080, 0.5f, 1.1547f)]
    public void Scale_factor_blends_width_and_height_ratios(int width, int height, float match, float expected)
    {
        Assert.Equal(expected, CanvasScaler.ScaleFactor(width, height, 1920, 1080, match), 3);
    }

    /// <summary>
    /// Picks the side with the smaller ratio: 1920 by 1200 has 1 and 1.111, so width, 0. A tie
    /// gives 1.
    /// </summary>
    [Theory]
    [InlineData(2400, 1080, 1f)]
    [InlineData(1080, 2400, 0f)]
    [InlineData(1920, 1200, 0f)]
    [InlineData(1920, 1080, 1f)]
    [InlineData(0, 1080, 1f)]
    public void By_default_the_design_fits_inside_the_screen(int width, int height, float expected)
    {
        Assert.Equal(expected, CanvasScaler.FitInside(width, height, 1920, 1080));
    }

    [Fact]
    public void New_canvases_and_the_design_mapping_follow_the_screens_match_rule()
    {
        var screen = new UiScreen(1920, 1200) { MatchRule = (_, _, _, _) => 1f };
        var canvas = screen.CreateCanvas("Canvas");

        Assert.Equal(1f, canvas.GetComponent<CanvasScaler>()!.Match);
        // Matching height scales by 1.111, so the design is 2133 wide and starts about 107 pixels
        // left of the screen. The default rule fits the width and leaves 60 pixels above.
        UiFixture.AssertNear(new Vector2(960 - 960 * 1200f / 1080, 0), screen.DesignToScreen(Vector2.Zero));
        UiFixture.AssertNear(new Vector2(0, 60), new UiScreen(1920, 1200).DesignToScreen(Vector2.Zero));
    }

    [Fact]
    public void A_half_size_screen_shows_the_design_canvas_at_half_scale()
    {
        var (screen, canvas) = UiFixture.Screen(960, 540);
        var box = UiFixture.Box(canvas, "b", 100, 200, 300, 100);

        Assert.Equal(new Vector2(1920, 1080), canvas.Size);
        UiFixture.AssertNear(new Vector2(50, 100), box.ScreenCorners()[0]);
        UiFixture.AssertNear(new Vector2(50, 100), screen.DesignToScreen(new Vector2(100, 200)));
    }

    [Fact]
    public void A_wider_screen_centres_the_design_canvas()
    {
        var (screen, canvas) = UiFixture.Screen(2400, 1080);
        var box = UiFixture.Box(canvas, "b", 0, 0, 10, 10);

        // The scale is 1, so the 480 spare pixels split into 240 on each side.
        UiFixture.AssertNear(new Vector2(240, 0), box.ScreenCorners()[0]);
        UiFixture.AssertNear(new Vector2(240, 0), screen.DesignToScreen(Vector2.Zero));
        UiFixture.AssertNear(new Vector2(0, 0), screen.ScreenToDesign(new Vector2(240, 0)));
    }

    [Fact]
    public void Resizing_the_screen_moves_the_canvas_with_it()
    {
        var (screen, canvas) = UiFixture.Screen();
        // Sits at the design's far corner, so it must land on the far corner of the doubled
        // screen.
        var box = UiFixture.Box(canvas, "b", 1920, 1080, 0, 0);
        var resized = 0;
        screen.Resized += (_, _) => resized++;

        screen.SetSize(3840, 2160);

        Assert.Equal(1, resized);
        UiFixture.AssertNear(new Vector2(3840, 2160), box.ScreenCorners()[0]);
    }
}
