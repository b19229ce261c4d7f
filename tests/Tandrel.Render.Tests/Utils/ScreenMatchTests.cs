/*
 * Checks the rule that decides whether a canvas is fitted to the screen by width (0) or by height
 * (1), first as a bare function, then plugged into a UiScreen, and last in a started player.
 */
using System.Numerics;
using Render.Tests.Scenes;
using Render.Utils;
using Tandrel.Engine.Ui;
using Tandrel.Render.Tests.Support;

namespace Render.Tests.Utils;

[Collection(ProcessWideState.Name)]
public class ScreenMatchTests
{
    /// <summary>
    /// Both ratios are divided as integers: the design's 1920/1080 gives 1, 2400/1080 gives 2 and
    /// 1080/2400 gives 0. Only a quotient below the design's gives 0 here, along with a zero
    /// height, which must not cause a division error.
    /// </summary>
    [Theory]
    [InlineData(2400, 1080, 1)]
    [InlineData(1080, 2400, 0)]
    [InlineData(2048, 1536, 1)]
    [InlineData(1920, 1080, 1)]
    [InlineData(1920, 1200, 1)]
    [InlineData(1920, 0, 0)]
    public void The_match_comes_from_whole_aspect_quotients(int width, int height, int expected)
    {
        Assert.Equal(expected, ScreenMatch.ForScreen(width, height, 1920, 1080));
    }

    [Fact]
    public void A_screen_with_the_players_rule_fits_a_slightly_taller_screen_by_its_height()
    {
        var screen = new UiScreen(1920, 1200) { MatchRule = (w, h, dw, dh) => ScreenMatch.ForScreen(w, h, dw, dh) };

        // Fitting by height scales by 1200/1080, about 1.11, where fitting by width would give 1.
        Assert.Equal(1200f / 1080, screen.DesignScale, 4);
        Assert.Equal(1f, screen.CreateCanvas("Canvas").GetComponent<CanvasScaler>()!.Match);
    }

    [Fact]
    public void A_started_game_maps_design_points_to_the_screen_by_the_players_rule()
    {
        using var player = new HeadlessPlayer(Stories.Linear("a")).Start();

        player.Ui.Screen.SetSize(1920, 1200);

        // The whole quotients are equal, so the height fits: the design overflows left and right.
        var topLeft = player.Ui.Screen.DesignToScreen(Vector2.Zero);
        // The design's left edge lies 960 units from the centre, or 1066.67 pixels once scaled, so
        // it lands at about -106.67.
        Assert.Equal(960 - 960 * 1200f / 1080, topLeft.X, 2);
        Assert.Equal(0, topLeft.Y, 2);
    }
}
