/*
 * Checks what waits for a scene transition: the job list that started it, or the recycling of a
 * scene that is leaving. Each test sets SceneEffects before Start to return the task of a
 * TaskCompletionSource, so the effects end exactly when the test calls SetResult.
 */
using Render.Tests.Scenes;
using Tandrel.Engine.Services;
using Tandrel.Render.Tests.Support;

namespace Render.Tests.Scenes.Jobs;

public class SceneTransitionJobTests : IDisposable
{
    private readonly ServiceScope _scope = ServiceScope.Begin("test");

    public void Dispose() => _scope.Dispose();

    [Fact]
    public void A_scene_transition_holds_its_list_until_its_effects_end()
    {
        var running = new TaskCompletionSource();
        var effects = new List<string>();
        using var player = new HeadlessPlayer(Stories.With(
            "{ 'uuid': 's1', 'type': 'stay', 'seq': 0, 'mounted': [ { 'type': 'sceneTransition', 'effects': [ { 'for': 'shake' } ] }, { 'type': 'mark', 'name': 'after' } ] }"));
        player.App.Kinds.SceneEffects = (_, list, _) =>
        {
            effects.AddRange(list.Select(e => e.forString ?? ""));
            return running.Task;
        };
        player.Start().Step(3);
        Assert.Equal(new[] { "shake" }, effects);
        Assert.Empty(TestJobs.Marks);

        running.SetResult();
        // The list picks up again during a step, after the task has completed.
        player.Step();

        Assert.Equal(new[] { "after" }, TestJobs.Marks);
        Assert.False(player.Current.isDestroyed);
    }

    [Fact]
    public void A_leaving_scene_is_recycled_when_its_exit_transition_ends()
    {
        var running = new TaskCompletionSource();
        using var player = new HeadlessPlayer(Stories.With(
            "{ 'uuid': 's1', 'type': 'stay', 'seq': 0, 'before_destroy': [ { 'type': 'sceneTransition', 'effects': [ { 'for': 'fadeOut' } ] } ] }, { 'uuid': 's2', 'type': 'stay', 'seq': 1 }"));
        // The fadeOut effect alone is held open; other effects count as finished at once.
        player.App.Kinds.SceneEffects = (_, list, _) => list[0].forString == "fadeOut" ? running.Task : Task.CompletedTask;
        player.Start().Step(2);
        var first = player.Current;

        player.RequestNext("s2");
        player.Step(3);
        // The new scene is already current while the old one lives on until its fade ends.
        Assert.Equal("s2", player.Current.uuid);
        Assert.False(first.isDestroyed);

        running.SetResult();
        player.Step(2);

        Assert.True(first.isDestroyed);
    }
}
