using Render.App;
using Render.Tests.Scenes;
using Tandrel.Render.Tests.Support;
using GameDb = Render.Models.Db.Db;

namespace Tandrel.Render.Tests.App;

/// <summary>A long story must cost the same to play at its end as at its start: nothing piles up per scene played.</summary>
public sealed class LongStoryTests
{
    [Fact]
    public void Ten_thousand_scenes_leave_no_more_live_objects_than_a_few()
    {
        const int count = 10_000;
        var story = Stories.Linear(Enumerable.Range(0, count).Select(i => "s" + i).ToArray());
        using var player = new HeadlessPlayer(story);
        var scenes = new List<WeakReference>();
        var samples = new List<(int Live, int Timers, int Tweens)>();
        PlayerEvents.SceneStarted += Sample;
        try
        {
            player.Start();
            GameDb.Set("sys.env.autoplay.1", 1);
            GameDb.Set("sys.env.autoplayDelay.1", 0);
            while (!player.Session.IsGameOver && player.Loop.Clock.FrameCount < 4 * count)
                player.Step();
        }
        finally
        {
            PlayerEvents.SceneStarted -= Sample;
        }

        Assert.True(player.Session.IsGameOver);
        Assert.Equal(count, player.Scenes.Count);
        // What lives at any moment: the current scene and the one leaving, a timer or two, no tween.
        Assert.All(samples, s => Assert.True(s.Live <= 2 && s.Timers <= 4 && s.Tweens <= 2, $"sampled {s}"));
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        var alive = scenes.Count(w => w.IsAlive);
        Assert.True(alive <= 2, $"{alive} of {scenes.Count} sampled scenes (with their models) are still reachable");

        void Sample(string uuid, string name, string type)
        {
            if (player.Scenes.Count % 100 != 0)
                return;
            var scene = player.App.sceneCanvas!;
            scenes.Add(new WeakReference(scene));
            scenes.Add(new WeakReference(scene.model));
            samples.Add((player.App.scenes.Count, player.Loop.PendingTimerCount, player.Ui.Tweens.ActiveCount));
        }
    }
}
