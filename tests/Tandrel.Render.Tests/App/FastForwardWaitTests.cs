using Newtonsoft.Json.Linq;
using Render.Tests.Scenes;
using Tandrel.Engine.Input;
using Tandrel.Engine.Services;
using Tandrel.Render.Tests.Support;
using GameDb = Render.Models.Db.Db;

namespace Render.Tests.App;

/// <summary>Fast-forward does not sit out a scene's own waits: timers, its delayed change and its effects.</summary>
public sealed class FastForwardWaitTests : IDisposable
{
    private readonly ServiceScope _scope = ServiceScope.Begin("test");

    public void Dispose() => _scope.Dispose();

    private const string Table =
        "'db': { 'base': { 'items': { 'properties': { 'flag': { 'type': 'integer' }, 'count': { 'type': 'integer' } } }, 'default': [ { 'id': 1, 'flag': 0, 'count': 0 } ] } }";

    // Delayed jobs that fall due after fast-forward has begun (1.5 s into the press), in another order
    // than they were started, one of them three times; then the scene goes on by itself at 4.5 s.
    private const string Waiting = """
        { 'uuid': 's1', 'type': 'to', 'seq': 0, 'mounted': [
            { 'type': 'db', 'to': 'base.flag', 'from': { 'from': '1' }, 'delay': '2900' },
            { 'type': 'db', 'to': 'base.flag', 'from': { 'from': '2' }, 'delay': '2300' },
            { 'type': 'db', 'to': 'base.count', 'from': { 'from': '=${base.count}+1' }, 'delay': '2600', 'repeat': '3' },
            { 'type': 'scene', 'for': 'to', 'event': 'auto', 'delay': '4500', 'to': 's2' } ] },
        { 'uuid': 's2', 'type': 'stay', 'seq': 1 }
        """;

    private static (List<string> Writes, double ReachedAt) Play(bool holdSpace)
    {
        var writes = new List<string>();
        void Record(string path, JToken value) => writes.Add(path + "=" + value);
        using var player = new HeadlessPlayer(Stories.With(Waiting, Table)).Start();
        GameDb.Changed += Record;
        try
        {
            player.Step();
            if (holdSpace)
                player.KeyDown(Key.Space);
            while (player.Scenes.Count < 2 && player.Seconds < 6)
                player.Step();
            return (writes.Where(w => w.StartsWith("db.base", StringComparison.Ordinal)).ToList(), player.Seconds);
        }
        finally
        {
            GameDb.Changed -= Record;
        }
    }

    [Fact]
    public void Fast_forward_runs_a_scenes_delayed_jobs_and_its_delayed_change_at_once_in_their_order()
    {
        var (paced, pacedAt) = Play(holdSpace: false);
        var (skipped, skippedAt) = Play(holdSpace: true);

        Assert.Equal(new[] { "db.base.flag.1=2", "db.base.count.1=1", "db.base.count.1=2", "db.base.count.1=3", "db.base.flag.1=1" }, paced);
        Assert.InRange(pacedAt, 4.5, 4.6);
        // The same writes in the same order, within a few frames of fast-forward starting.
        Assert.Equal(paced, skipped);
        Assert.InRange(skippedAt, 1.5, 1.8);
    }

    [Fact]
    public void Fast_forward_finishes_a_scenes_enter_transition_and_its_flash_instead_of_waiting_for_them()
    {
        var scenes = """
            { 'uuid': 's1', 'type': 'default', 'seq': 0 },
            { 'uuid': 's2', 'type': 'default', 'seq': 1,
              'effects': [ { 'type': 'animate', 'for': 'flash', 'flashColor': '#ffffff', 'tweenConfig': { 'delay': '100', 'duration': '4000' } } ],
              'before_mount': [ { 'type': 'sceneTransition', 'effects': [ { 'type': 'animate', 'for': 'fadeIn', 'tweenConfig': { 'duration': '5000' } } ] } ] },
            { 'uuid': 's3', 'type': 'stay', 'seq': 2 }
            """;
        using var player = new HeadlessPlayer(Stories.With(scenes)).Start();
        player.Step().Click().Step(2);
        Assert.Equal("s2", player.App.currentScene.uuid);

        // Held long enough to fast-forward, and for a few frames more: far shorter than the fade.
        player.KeyDown(Key.Space).RunFor(1.7);

        Assert.Equal(new[] { "s1", "s2", "s3" }, player.Scenes);
    }
}
