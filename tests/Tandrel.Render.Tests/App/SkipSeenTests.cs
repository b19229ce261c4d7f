using Newtonsoft.Json.Linq;
using Render.Preferences;
using Render.Tests.Scenes;
using Tandrel.Engine.Input;
using Tandrel.Engine.Services;
using Tandrel.Render.Tests.Support;
using Tandrel.Testing;
using GameDb = Render.Models.Db.Db;
using PlayerApp = Render.App.App;

namespace Render.Tests.App;

/// <summary>Fast-forward that skips only the scenes the player was shown before, unless told to skip everything.</summary>
public sealed class SkipSeenTests : IDisposable
{
    private readonly ServiceScope _scope = ServiceScope.Begin("test");
    private readonly TempFolder _data = new();

    public void Dispose()
    {
        _data.Dispose();
        _scope.Dispose();
    }

    private static readonly string[] Uuids = Enumerable.Range(1, 30).Select(i => "s" + i).ToArray();

    // The story's uuid is "g": its records live beside "g-sys".
    private string SeenFile => _data.File("g-seen");

    private HeadlessPlayer Play(bool skipUnseen, bool record = true)
    {
        var player = new HeadlessPlayer(Stories.Linear(Uuids), _data.Path);
        PlayerApp.playerSettings = new PlayerSettings { SkipUnseen = skipUnseen };
        player.App.RecordsSeenScenes = record;
        return player.Start().Step();
    }

    private string[] SeenOnDisk() =>
        JObject.Parse(File.ReadAllText(SeenFile))["scenes"]!.Select(t => (string)t!).ToArray();

    private static void Hold(HeadlessPlayer player, string how, double seconds)
    {
        if (how == "mouse")
        {
            player.Ui.Script.Press(player.Loop.Clock.Milliseconds, 960, 540);
            player.RunFor(seconds);
            player.Ui.Script.Release(player.Loop.Clock.Milliseconds, 960, 540);
            player.Step();
            return;
        }
        player.Hold(how == "ctrl" ? Key.LeftControl : Key.Space, seconds);
    }

    [Fact]
    public void Scenes_seen_in_one_run_are_skipped_in_the_next_and_fast_forward_stops_at_the_first_unseen_one()
    {
        using (var first = Play(skipUnseen: false))
        {
            first.Click().Step(2).Click().Step(2);
            Assert.Equal(new[] { "s1", "s2", "s3" }, first.Scenes);
        }
        Assert.Equal(new[] { "s1", "s2", "s3" }, SeenOnDisk());

        using var second = Play(skipUnseen: false);
        Hold(second, "space", 3.0);
        second.RunFor(1);

        // The held release that follows the stop does not carry the player past the new scene.
        Assert.Equal(new[] { "s1", "s2", "s3", "s4" }, second.Scenes);
        Assert.Contains("Fast-forward stops at the unseen scene s4", second.Log.Debugs);
        Assert.Equal(new[] { "s1", "s2", "s3", "s4" }, SeenOnDisk());
        // Once read, the scene advances on a click as any other.
        second.Click().Step(2);
        Assert.Equal("s5", second.App.currentScene.uuid);
    }

    [Theory]
    [InlineData("space", 2, false, false)]
    [InlineData("mouse", 2, false, false)]
    [InlineData("mouse", 9, false, false)]
    [InlineData("space", 2, true, true)]
    [InlineData("ctrl", 2, false, true)]
    public void Fast_forward_goes_past_unseen_scenes_only_with_skip_unseen_or_ctrl_held(string how, int seen, bool skipUnseen, bool goesPast)
    {
        File.WriteAllText(SeenFile, new JObject { ["scenes"] = new JArray(Uuids.Take(seen)) }.ToString());
        using var player = Play(skipUnseen);

        Hold(player, how, 3.0);
        player.RunFor(1);

        if (goesPast)
            Assert.True(player.Scenes.Count > seen + 4, string.Join(",", player.Scenes));
        else
            Assert.Equal(Uuids.Take(seen + 1), player.Scenes);
    }

    [Fact]
    public void Autoplay_without_delay_writes_the_seen_scenes_in_batches_too()
    {
        var many = Enumerable.Range(1, 450).Select(i => "m" + i).ToArray();
        using var player = new HeadlessPlayer(Stories.Linear(many), _data.Path);
        player.App.RecordsSeenScenes = true;
        player.Start();
        GameDb.Set("sys.env.autoplay.1", 1);
        GameDb.Set("sys.env.autoplayDelay.1", 0);

        while (!player.Session.IsGameOver && player.Loop.Clock.FrameCount < 5000)
            player.Step();
        player.Session.Dispose();

        Assert.Equal(450, player.Scenes.Count);
        Assert.InRange(player.App.Seen!.Writes, 4, 7);
        Assert.Equal(450, SeenOnDisk().Length);
    }

    [Fact]
    public void A_long_fast_forward_writes_the_seen_scenes_in_batches_and_all_of_them_when_it_ends()
    {
        var many = Enumerable.Range(1, 450).Select(i => "m" + i).ToArray();
        using var player = new HeadlessPlayer(Stories.Linear(many), _data.Path);
        PlayerApp.playerSettings = PlayerSettings.Scripted();
        player.App.RecordsSeenScenes = true;
        player.Start().Step();

        player.KeyDown(Key.Space);
        while (player.Scenes.Count < 400 && player.Loop.Clock.FrameCount < 5000)
            player.Step();
        Assert.Equal(400, player.Scenes.Count);
        var duringFastForward = player.App.Seen!.Writes;
        player.KeyUp(Key.Space).Step(3);

        Assert.InRange(duringFastForward, 3, 5);
        // What was pending is written when the press ends; the scene its release shows, when it starts.
        Assert.Equal(player.Scenes.OrderBy(u => u, StringComparer.Ordinal), SeenOnDisk());
        Assert.InRange(player.App.Seen.Writes, duringFastForward + 1, duringFastForward + 2);
    }

    [Fact]
    public void A_run_that_does_not_record_reads_the_seen_scenes_and_writes_none()
    {
        File.WriteAllText(SeenFile, "{ \"scenes\": [ \"s1\", \"s2\" ] }");
        using (var player = Play(skipUnseen: false, record: false))
        {
            Hold(player, "space", 3.0);
            player.Click().Step(2);
            Assert.Equal(new[] { "s1", "s2", "s3", "s4" }, player.Scenes);
        }

        Assert.Equal(new[] { "s1", "s2" }, SeenOnDisk());
    }
}
