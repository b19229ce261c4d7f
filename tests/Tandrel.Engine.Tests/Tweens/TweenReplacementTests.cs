/*
 * Tests what happens when a new tween aims at a value that another one is already changing: the
 * newer takes over, and the older stops. Tweens of other values or other nodes are left alone, and
 * an enclosing sequence still runs to its end. The tests make their manager current before they
 * create tweens, then step it by hand in fixed frames, so no real time passes.
 */
using System.Numerics;
using Tandrel.Engine.Tweens;
using Tandrel.Engine.Ui;

namespace Tandrel.Engine.Tests.Tweens;

public class TweenReplacementTests
{
    private const double Frame = 0.1;
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so no tween carries over from one to
    /// the next.
    /// </summary>
    private readonly TweenManager _manager = new();

    /// <summary>
    /// Rounds because the division is not exact: 0.3 / 0.1 gives slightly less than 3, and a plain
    /// cast would run two frames.
    /// </summary>
    private void Run(double seconds)
    {
        var frames = (int)Math.Round(seconds / Frame);
        for (var i = 0; i < frames; i++)
            _manager.Update(Frame, Frame);
    }

    [Fact]
    public void A_newer_fade_of_a_group_replaces_the_older_so_the_two_never_fight()
    {
        var group = new UiNode("n").AddComponent<UiGroup>();
        _manager.MakeCurrent();
        var fadeOut = group.FadeTo(0, 2).SetEase(Ease.Linear);
        Run(0.5);
        var fadeIn = group.FadeTo(1, 1).SetEase(Ease.Linear);

        var seen = new List<float>();
        // Twelve frames outlast the newer fade of 1 s but end at 1.7 s in all, before the older
        // fade's 2 s. The older can therefore be inactive here just because it was replaced.
        for (var i = 0; i < 12; i++)
        {
            Run(0.1);
            seen.Add(group.Alpha);
        }

        Assert.False(fadeOut.IsActive);
        Assert.False(fadeIn.IsActive);
        Assert.Equal(1f, group.Alpha);
        // Only upwards from where the older fade was stopped: nothing pulls the opacity down.
        Assert.Equal(seen.OrderBy(a => a), seen);
    }

    [Fact]
    public void A_fade_inside_a_sequence_is_replaced_but_its_sequence_still_ends()
    {
        var group = new UiNode("n").AddComponent<UiGroup>();
        _manager.MakeCurrent();
        var ended = false;
        var older = Tweening.Sequence().Append(group.FadeTo(0, 1).SetEase(Ease.Linear)).WhenCompleted(() => ended = true);
        Run(0.3);
        // Replaces the fade at 0.3 s and is done by 0.5 s. Had the older one kept running, it
        // would pull the opacity down again at the check at 0.6 s.
        group.FadeTo(1, 0.2f);
        Run(0.3);

        Assert.Equal(1f, group.Alpha);
        // Brings the total to 1.1 s, past the sequence's length of 1 s, so its completion callback
        // must have run although its fade was stopped.
        Run(0.5);
        Assert.True(ended);
        Assert.False(older.IsActive);
        Assert.Equal(1f, group.Alpha);
    }

    [Fact]
    public void Tweens_of_other_values_or_other_nodes_run_side_by_side()
    {
        var node = new UiNode("n");
        var other = new UiNode("o");
        var group = node.AddComponent<UiGroup>();
        _manager.MakeCurrent();
        var move = node.MoveLocalTo(new Vector2(100, 0), 1);
        var scale = node.ScaleTo(new Vector2(2, 2), 1);
        var fade = group.FadeTo(0, 1);
        var otherMove = other.MoveLocalTo(new Vector2(0, 50), 1);
        // Halfway through all four must still be active: three change different values of one
        // node, and the fourth changes the same value as the first on another node.
        Run(0.5);

        Assert.True(move.IsActive && scale.IsActive && fade.IsActive && otherMove.IsActive);
        Run(0.5);
        Assert.Equal((new Vector2(100, 0), new Vector2(2, 2), 0f, new Vector2(0, 50)), (node.LocalPosition, node.LocalScale, group.Alpha, other.LocalPosition));
    }

    [Fact]
    public void A_delayed_tween_replaces_the_running_one_only_when_it_begins()
    {
        var node = new UiNode("n");
        _manager.MakeCurrent();
        // Created first but due to run from 1 s to 1.5 s, while the other runs from 0 to 0.5 s. At
        // 0.6 s the scale must be 2 with this one still waiting, and at 1.6 s it must be 3.
        var later = node.ScaleTo(new Vector2(3, 3), 0.5f).SetDelay(1);
        var now = node.ScaleTo(new Vector2(2, 2), 0.5f);
        Run(0.6);

        Assert.Equal(new Vector2(2, 2), node.LocalScale);
        Assert.True(later.IsActive);
        Run(1);
        Assert.Equal(new Vector2(3, 3), node.LocalScale);
        Assert.False(now.IsActive);
    }
}
