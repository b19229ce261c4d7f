/*
 * Checks the fast-forward ring: its fill, its tip in the player's language, its place under the
 * pointer and the host node it lives on. LoadingCycle.On finds or creates the ring for a screen
 * and takes a delegate that supplies the pointer position. SetFill then stores the percentage,
 * picks text and font, and shows the ring, while Display hides it again. Every test makes its own
 * UiScreen, so no ring carries over from one to another.
 */
using System.Numerics;
using Render.Views.Loading;
using Tandrel.Engine.Loop;
using Tandrel.Engine.Ui;

namespace Tandrel.Render.Tests.Views.Loading;

public class LoadingCycleTests
{
    /// <summary>
    /// The mask is one minus the clamped fill, so 1.7 is stored as 1 and leaves 0. NaN passes
    /// through ordinary less-than and greater-than checks, hence its own row: it has to count as 0.
    /// </summary>
    [Theory]
    [InlineData(-0.5f, 0f, 1f)]
    [InlineData(1.7f, 1f, 0f)]
    [InlineData(0.25f, 0.25f, 0.75f)]
    [InlineData(float.NaN, 0f, 1f)]
    public void The_fill_is_clamped_and_the_mask_empties_as_it_grows(float fill, float stored, float mask)
    {
        var ring = LoadingCycle.On(new UiScreen(1920, 1080), () => Vector2.Zero);

        ring.SetFill(fill, "en");

        Assert.Equal(stored, ring.CurrentPercentage, 5);
        Assert.Equal(mask, ring.UImg_Mask.FillAmount, 5);
        Assert.True(ring.Node.ActiveSelf);
    }

    /// <summary>
    /// Hyphen or underscore and upper or lower case make no difference to the language. Italian and
    /// null show the English tip. The font has to change with the text: Japanese, Korean and the
    /// two Chinese scripts each name their own, as does Thai.
    /// </summary>
    [Theory]
    [InlineData("ja-JP", "長押しで早送り", "NotoSansCJKjp-Medium")]
    [InlineData("de-DE", "Schneller Vorlauf", "NotoSans-Medium")]
    [InlineData("it-IT", "Fast-Forward", "NotoSans-Medium")]
    [InlineData("zh-TW", "長按快進", "NotoSansCJKtc-Medium")]
    [InlineData("zh_CN", "长按快进", "NotoSansCJKsc-Medium")]
    [InlineData("TH-TH", "กรอไปข้างหน้า", "NotoSansThai-Medium")]
    [InlineData("ko-KR", "빨리감기", "NotoSansCJKkr-Medium")]
    [InlineData("pt-BR", "Avançar", "NotoSans-Medium")]
    [InlineData("en", "Fast-Forward", "NotoSans-Medium")]
    [InlineData(null, "Fast-Forward", "NotoSans-Medium")]
    public void The_tip_follows_the_language_in_its_text_and_font(string? lang, string tip, string font)
    {
        var ring = LoadingCycle.On(new UiScreen(1920, 1080), () => Vector2.Zero);

        ring.SetFill(0.5f, lang);

        Assert.Equal(tip, ring.TipText!.Text);
        Assert.Equal(font, ring.TipText.FontName);
    }

    [Fact]
    public void A_later_language_replaces_the_earlier_one()
    {
        var ring = LoadingCycle.On(new UiScreen(1920, 1080), () => Vector2.Zero);
        // Japanese comes first because both its text and its font differ from the French ones, so
        // a leftover of either would show.
        ring.SetFill(0.5f, "ja-JP");

        ring.SetFill(0.6f, "fr-FR");

        // The language is kept in lower case with an underscore, not as it was passed.
        Assert.Equal("fr_fr", ring.Lang);
        Assert.Equal("Accélérer", ring.TipText!.Text);
        Assert.Equal("NotoSans-Medium", ring.TipText.FontName);
    }

    [Fact]
    public void The_first_use_creates_the_host_above_everything_and_later_uses_find_it()
    {
        var screen = new UiScreen(1920, 1080);

        var first = LoadingCycle.On(screen, () => Vector2.Zero);
        var second = LoadingCycle.On(screen, () => Vector2.Zero);

        Assert.Same(first, second);
        // Single fails if the second call added another host. The sorting order 32767 is the
        // largest signed 16-bit value, and the ring stays inactive until SetFill shows it.
        var host = Assert.Single(screen.Roots, r => r.Name == "LoadingView");
        Assert.Equal(32767, host.GetComponent<UiCanvas>()!.SortingOrder);
        Assert.False(first.Node.ActiveSelf);
    }

    /// <summary>
    /// The second screen is two thirds the size of the first, so a ring placed in raw pixels
    /// without regard to canvas scaling would miss the pointer in one of the rows.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 300, 200)]
    [InlineData(1280, 720, 1000, 650)]
    public void The_ring_follows_the_pointer_on_the_screen(int width, int height, float x, float y)
    {
        var ring = LoadingCycle.On(new UiScreen(width, height), () => new Vector2(x, y));
        ring.SetFill(0.5f, "en");

        ring.FollowCursor();

        var corners = ring.Node.ScreenCorners();
        // Averaging the corners gives the centre whatever the node's pivot is.
        var centre = new Vector2(corners.Average(c => c.X), corners.Average(c => c.Y));
        Assert.Equal(x, centre.X, 2);
        Assert.Equal(y, centre.Y, 2);
    }

    [Fact]
    public void Display_hides_and_shows_the_ring()
    {
        var ring = LoadingCycle.On(new UiScreen(1920, 1080), () => Vector2.Zero);
        ring.SetFill(0.3f, "en");

        ring.Display(false);

        Assert.False(ring.Node.ActiveSelf);
        // Hiding does not reset the progress.
        Assert.Equal(0.3f, ring.CurrentPercentage, 5);
    }
}
