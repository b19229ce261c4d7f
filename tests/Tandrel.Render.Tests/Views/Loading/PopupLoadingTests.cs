/*
 * Checks the three-square loading popup by stepping a main loop by hand, so that its timing is
 * exact and needs no real waiting. The constructor builds a loop, a UI system and the popup, and
 * xunit repeats that for each test. A test calls Display, advances time with RunFor and then looks
 * at positions, alpha or visibility. Times add up over successive RunFor calls, so each check
 * depends on the steps before it.
 */
using Render.Views.Loading;
using Tandrel.Engine.Loop;
using Tandrel.Engine.Ui;

namespace Tandrel.Render.Tests.Views.Loading;

public sealed class PopupLoadingTests : IDisposable
{
    /// <summary>
    /// One frame is a hundredth of a second, so times in the tests should be multiples of 0.01.
    /// </summary>
    private const double Frame = 1.0 / 100;
    private readonly MainLoop _loop = new();
    private readonly UiSystem _ui;
    private readonly PopupLoading _popup;

    public PopupLoadingTests()
    {
        _loop.Install();
        _ui = new UiSystem(_loop);
        _popup = PopupLoading.On(_ui.Screen, _loop);
    }

    public void Dispose() => _ui.Dispose();

    private void RunFor(double seconds)
    {
        // Rounding is needed because a quotient such as 0.15 / 0.01 may come out slightly off a
        // whole number and cost or add a frame.
        for (var i = 0; i < Math.Round(seconds / Frame); i++)
            _loop.RunFrame(Frame);
    }

    [Fact]
    public void It_shows_only_when_asked_and_after_a_tenth_of_a_second()
    {
        RunFor(0.5);
        Assert.False(_popup.IsShowing);

        _popup.Display(true);
        RunFor(0.05);
        Assert.False(_popup.IsShowing);
        // The total is now 0.15 s, past the 0.1 s delay that the check at 0.05 s fell short of.
        RunFor(0.1);

        Assert.True(_popup.IsShowing);
    }

    [Fact]
    public void The_squares_bounce_as_a_wave_from_the_last_to_the_first()
    {
        // The squares rest at different places, so movement is measured from each one's own
        // starting x.
        var homes = _popup.squares.Select(s => s.Node.AnchoredPosition.X).ToArray();
        _popup.Display(true);

        // 0.1 s hidden, then the third square starts; 0.05 s later it is at the far point.
        RunFor(0.15);
        var moved = _popup.squares.Select((s, k) => s.Node.AnchoredPosition.X - homes[k]).ToArray();
        // A range is used because a frame need not fall exactly on the far point.
        Assert.InRange(moved[2], 45, 50);
        Assert.Equal(0, moved[1], 1);
        Assert.Equal(0, moved[0], 1);

        // The second starts 0.1 s after the third, the first 0.2 s after it.
        RunFor(0.1);
        // At 0.25 s the third square is home again and the second, started at 0.2 s, is at its far
        // point. The first follows at 0.35 s.
        moved = _popup.squares.Select((s, k) => s.Node.AnchoredPosition.X - homes[k]).ToArray();
        Assert.Equal(0, moved[2], 1);
        Assert.InRange(moved[1], 45, 50);
        RunFor(0.1);
        Assert.InRange(_popup.squares[0].Node.AnchoredPosition.X - homes[0], 45, 50);
    }

    [Fact]
    public void The_squares_start_faded_by_their_place_and_fade_in()
    {
        _popup.Display(true);
        RunFor(0.11);

        // One frame after the delay the fade has already begun, so alpha is rounded to the nearest
        // third to recover the starting values.
        Assert.Equal(new[] { 2 / 3f, 1 / 3f, 0f }, _popup.squares.Select(s => MathF.Round(s.Color.A * 3) / 3).ToArray());
        RunFor(0.7);
        Assert.True(_popup.squares[2].Color.A > 0.9f, "alpha " + _popup.squares[2].Color.A);
        // Then it fades out again.
        var full = _popup.squares[2].Color.A;
        // This brings the total to 0.96 s, still inside the first one-second cycle, so the drop is
        // the fade-out and not a restart.
        RunFor(0.15);
        Assert.True(_popup.squares[2].Color.A < full - 0.02f, "alpha " + _popup.squares[2].Color.A);
    }

    [Fact]
    public void The_cycle_repeats_every_second_while_shown()
    {
        var home = _popup.squares[2].Node.AnchoredPosition.X;
        _popup.Display(true);
        RunFor(0.5);
        Assert.Equal(0, _popup.squares[2].Node.AnchoredPosition.X - home, 1);

        // The total becomes 1.15 s, one full cycle after the far point at 0.15 s, so the third
        // square must be out again.
        RunFor(0.65);

        Assert.InRange(_popup.squares[2].Node.AnchoredPosition.X - home, 45, 50);
    }

    /// <summary>
    /// At 0.05 s the popup is still waiting to appear, and at 0.5 s it is in mid-cycle. The 2.5 s
    /// that follow are longer than two cycles, and the empty schedule shows that nothing is left to
    /// bring it back.
    /// </summary>
    [Theory]
    [InlineData(0.05)]
    [InlineData(0.5)]
    public void Hiding_it_keeps_it_hidden_even_in_the_middle_of_a_cycle(double after)
    {
        _popup.Display(true);
        RunFor(after);

        _popup.Display(false);
        RunFor(2.5);

        Assert.False(_popup.IsShowing);
        Assert.False(_loop.HasScheduledWork);
    }
}
