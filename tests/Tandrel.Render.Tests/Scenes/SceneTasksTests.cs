/*
 * Checks that delayed actions and asynchronous effects end with the scene that started them, and
 * that a recycled scene returns its views even when an element throws. Most tests play a short
 * story in a HeadlessPlayer, act on player.Current, then advance time with Step or RunFor and
 * compare counters. The SceneDelay test needs no scene and drives a bare MainLoop. Tests that
 * replace something in App.Kinds do so before Start, because the first scene is built from those
 * kinds.
 */
using Render.Components.Elements;
using Render.Scenes;
using Render.Structs.Game;
using Render.Views.ViewObjects;
using Tandrel.Engine.Loop;
using Tandrel.Render.Tests.Support;

namespace Render.Tests.Scenes;

[Collection(ProcessWideState.Name)]
public class SceneTasksTests
{
    private const string TwoStays = "{ 'uuid': 's1', 'type': 'stay', 'seq': 0 }, { 'uuid': 's2', 'type': 'stay', 'seq': 1 }";

    /// <summary>An element whose destruction fails after it gave its view back.</summary>
    private sealed class BrittleElement(GeScene scene, Element config) : GeGameObject<ProbeElement.ProbeView>(scene, config, "brittle")
    {
        /// <summary>
        /// The base call comes first so that the view is already back in its pool when the
        /// exception leaves; the probe count in the recycling test relies on this order.
        /// </summary>
        public override void OnDestroyed()
        {
            base.OnDestroyed();
            throw new InvalidOperationException("brittle element broke");
        }
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void A_delayed_action_runs_on_the_frame_clock_unless_its_scene_is_recycled_first(bool recycle, bool runs)
    {
        using var player = new HeadlessPlayer(Stories.With(TwoStays)).Start();
        player.Step();
        var first = player.Current;
        var ran = false;
        // Taken before the delay is added, so timers the loop already holds do not affect the
        // comparison below.
        var timers = player.Loop.PendingTimerCount;
        // The delay is in milliseconds while RunFor takes seconds: after 0.1 it is still pending,
        // after 0.3 in all it is past due.
        first.DelayExecute(200, () => ran = true);
        Assert.Equal(1, first.PendingTimerCount);

        if (recycle)
            player.RequestNext("s2", force: true);
        player.RunFor(0.1);
        Assert.False(ran);
        // A recycled scene's delay leaves the loop at once, not at its due time.
        Assert.Equal(recycle ? timers : timers + 1, player.Loop.PendingTimerCount);
        player.RunFor(0.2);

        Assert.Equal(runs, ran);
        Assert.Equal(recycle, first.isDestroyed);
        // Zero in both cases, whether the action ran or was dropped with its scene.
        Assert.Equal(0, first.PendingTimerCount);
    }

    [Theory]
    [InlineData(0.1, 1)]
    [InlineData(0.0, 1)]
    public void Finishing_the_timers_of_a_live_scene_runs_each_delayed_action_once_in_all(double waitFirst, int runs)
    {
        using var player = new HeadlessPlayer(Stories.With(TwoStays)).Start();
        player.Step();
        var count = 0;
        // With a wait of 0.1 s the 50 ms action has already run and ClearTimers must not repeat
        // it; with no wait, ClearTimers itself runs it at once, before another frame.
        player.Current.DelayExecute(50, () => count++);
        if (waitFirst > 0)
            player.RunFor(waitFirst);

        // Read after the optional wait: an action that has run has left the loop already, so only
        // the case without a wait lowers this count by one.
        var timers = player.Loop.PendingTimerCount;
        player.Current.ClearTimers();
        Assert.Equal(runs, count);
        Assert.Equal(0, player.Current.PendingTimerCount);
        Assert.Equal(waitFirst > 0 ? timers : timers - 1, player.Loop.PendingTimerCount);
        // Runs well past the 50 ms, so a timer left in the loop would raise the count to 2.
        player.RunFor(0.2);

        Assert.Equal(runs, count);
    }

    [Fact]
    public void A_restarted_delay_waits_its_whole_time_again_and_a_killed_one_never_runs()
    {
        var loop = new MainLoop();
        var runs = new List<string>();
        var restarted = SceneDelay.Start(loop, 100, () => runs.Add("restarted"), CancellationToken.None);
        var killed = SceneDelay.Start(loop, 100, () => runs.Add("killed"), CancellationToken.None);

        // At 0.06 s both delays are short of 0.1 s. The restarted one then has only 0.06 s again
        // at 0.12 s in all, and comes due in the third frame with 0.12 s since its restart.
        loop.RunFrame(0.06);
        restarted.Restart();
        killed.Kill(complete: false);
        loop.RunFrame(0.06);
        Assert.Empty(runs);
        Assert.True(restarted.IsActive);
        Assert.False(killed.IsActive);

        loop.RunFrame(0.06);
        // Restarting a killed delay must not revive it; the 0.2 s frame is long enough to show it
        // if it did.
        killed.Restart();
        loop.RunFrame(0.2);

        Assert.Equal(new[] { "restarted" }, runs);
        Assert.False(restarted.IsActive);
    }

    [Fact]
    public void A_failing_scene_effect_run_is_logged()
    {
        var story = Stories.With("{ 'uuid': 's1', 'type': 'stay', 'seq': 0, 'effects': [ { 'for': 'shake' } ] }");
        using var player = new HeadlessPlayer(story);
        player.App.Kinds.SceneEffects = async (_, _, _) =>
        {
            // Waiting first makes the failure arrive on a later frame, after the call that started
            // the effects has returned its task.
            await MainLoop.Current.Delay(50);
            throw new InvalidOperationException("effects broke");
        };
        player.Start().RunFor(0.2);

        Assert.Contains(player.Log.Errors, e => e.StartsWith("Scene effects failed", StringComparison.Ordinal) && e.Contains("effects broke", StringComparison.Ordinal));
    }

    [Fact]
    public void Scene_effects_end_quietly_when_their_scene_is_recycled()
    {
        var story = Stories.With("{ 'uuid': 's1', 'type': 'stay', 'seq': 0, 'effects': [ { 'for': 'shake' } ] }, { 'uuid': 's2', 'type': 'stay', 'seq': 1 }");
        using var player = new HeadlessPlayer(story);
        var finished = false;
        player.App.Kinds.SceneEffects = async (_, _, lifetime) =>
        {
            // Ten seconds far outlast this run, so only the lifetime token can end the wait, by
            // cancelling it.
            await MainLoop.Current.Delay(10_000, lifetime);
            finished = true;
        };
        player.Start().Step();

        player.RequestNext("s2", force: true);
        player.RunFor(0.2);

        Assert.False(finished);
        // The cancellation must not be logged as a failure, unlike the exception in the test
        // above.
        Assert.Empty(player.Log.Errors);
    }

    [Fact]
    public void A_recycled_scene_gives_its_canvas_back_even_when_an_element_fails_to_let_go()
    {
        var story = Stories.With("{ 'uuid': 's1', 'type': 'stay', 'seq': 0, 'elements': [ { '_cid': 'b', 'type': 'brittle' }, { '_cid': 'p', 'type': 'probe' } ] }, { 'uuid': 's2', 'type': 'stay', 'seq': 1 }");
        using var player = new HeadlessPlayer(story);
        player.App.Kinds.Elements.Register("brittle", (scene, record) => new BrittleElement(scene, record));
        player.Start().Step();
        var first = player.Current;
        // Counted while the first scene is live. The second takes a canvas as the first returns
        // its own, so the canvas count must end unchanged.
        var canvases = ViewObjectManager.TakenCount<GeSceneViewObject>();
        var probes = ViewObjectManager.TakenCount<ProbeElement.ProbeView>();

        player.RequestNext("s2", force: true);
        player.Step(2);

        Assert.True(first.isDestroyed);
        Assert.Null(first.GetViewObject());
        Assert.Equal(canvases, ViewObjectManager.TakenCount<GeSceneViewObject>());
        // Both the brittle and the probe element use a ProbeView, and the second scene has no
        // elements, so two fewer are taken.
        Assert.Equal(probes - 2, ViewObjectManager.TakenCount<ProbeElement.ProbeView>());
        Assert.Contains(player.Log.Errors, e => e.Contains("brittle element broke", StringComparison.Ordinal));
    }
}
