/*
 * Drives a whole headless player with wheel, keys and clicks, and checks what going back and
 * forward restores: scene, tables, dialogue log and audio. The history holds a point for a scene
 * as it started; returning to it puts the tables back and starts the scene again, so its created
 * jobs and its log line run once more. Most tests start with Play, move on with AdvanceTo and
 * compare the outcome through Where. The player's Scenes list gains an entry at each scene start,
 * repeats included, so its count tells whether an input moved the story.
 */
using Newtonsoft.Json.Linq;
using Render.App;
using Render.Components.Elements;
using Render.Database;
using Render.Database.SystemTables;
using Render.Scenes.Jobs;
using Render.Structs.Game;
using Render.Tests.Scenes;
using Tandrel.Engine.Input;
using Tandrel.Render.Tests.Support;
using GameDb = Render.Models.Db.Db;
using PlayerApp = Render.App.App;

namespace Render.Tests.App;

/// <summary>Going back to earlier scenes with the wheel and the Page keys, and forward again.</summary>
public sealed class RollbackTests
{
    // Four scenes that each count a visit as they are created and write their line to the dialogue log.
    private static readonly string Story = Stories.With(
        string.Join(",", new[] { "One", "Two", "Three", "Four" }.Select((text, i) =>
            $"{{ 'uuid': 's{i + 1}', 'type': 'default', 'seq': {i}, " +
            "'created': [ { 'type': 'db', 'to': 'db.base.visits.1', 'from': { 'from': '=${db.base.visits.1}+1' } } ], " +
            $"'elements': [ {{ '_cid': 't', 'type': 'text', 'for': 'content', 'text': '{text}' }} ] }}")),
        "'db': { 'base': { 'items': { 'properties': { 'visits': { 'type': 'integer' }, 'flag': { 'type': 'integer' } } }, " +
        "'default': [ { 'id': 1, 'visits': 0, 'flag': 0 } ] } }, " +
        "'plugins': [ { 'id': 'menu', 'uuid': 'pm', 'type': 'stay' } ]");

    /// <summary>
    /// Two steps after the start let the first scene come up before a test acts on it. Without an
    /// argument the shared four-scene story is played.
    /// </summary>
    private static HeadlessPlayer Play(string? story = null) => new HeadlessPlayer(story ?? Story).Start().Step(2);

    /// <summary>Clicks on until the scene of that uuid plays.</summary>
    private static HeadlessPlayer AdvanceTo(HeadlessPlayer player, string uuid)
    {
        // The limit of 20 clicks turns a story that is stuck into a failed assertion instead of an
        // endless loop. If the scene already plays, nothing is clicked.
        for (var i = 0; i < 20 && player.Current.GetId() != uuid; i++)
            player.Click().Step(2);
        Assert.Equal(uuid, player.Current.GetId());
        return player;
    }

    private static long Visits => (long)GameDb.Get("db.base.visits.1", false)!;

    private static string[] LogLines() => new GameLog().Get().Select(r => (string)r["content"]!).ToArray();

    /// <summary>
    /// Joins the three things a restore must bring back together, so that one comparison catches a
    /// scene that returned with the tables or log of another moment.
    /// </summary>
    private static (string Scene, long Visits, string Log) Where(HeadlessPlayer player) =>
        (player.Current.GetId(), Visits, string.Join(",", LogLines()));

    [Fact]
    public void Wheel_up_restores_the_tables_the_log_and_the_scene_as_it_started_and_closes_plugins()
    {
        using var player = AdvanceTo(Play(), "s3");
        // Written after s3 started, so the point of s2 still has flag 0, the value expected after
        // going back.
        GameDb.Set("db.base.flag.1", 5);
        player.RunPluginJob("menu", "open");
        player.Step(2);
        Assert.Equal((3L, "One,Two,Three"), (Visits, string.Join(",", LogLines())));

        player.Wheel(1).Step(2);

        // s2 started with one visit and the first line; it counted itself and wrote its own line again.
        Assert.Equal(("s2", 2L, "One,Two"), Where(player));
        Assert.Equal(0L, (long)GameDb.Get("db.base.flag.1", false)!);
        Assert.Equal("menu:close", player.PluginEvents[^1]);
        Assert.Empty(player.App.plugins);
        // Going back is a new start of s2, so it is appended to the list and nothing is taken
        // away.
        Assert.Equal(new[] { "s1", "s2", "s3", "s2" }, player.Scenes);

        player.KeyDown(Key.PageUp).KeyUp(Key.PageUp).Step(2);

        Assert.Equal(("s1", 1L, "One"), Where(player));
        Assert.Empty(player.Log.Errors);
    }

    [Fact]
    public void The_music_of_the_scene_gone_to_goes_on_or_plays_again_and_its_sounds_stop()
    {
        var player = new HeadlessPlayer(Story);
        using var _ = player;
        StandInAudio.Register(player.App.Kinds);
        player.Start().Step(2);
        // Created while s1 is already running, so the music is missing from the point of s1 but
        // present in those of s2 and s3. The sound below is created during s3 and belongs to
        // neither earlier point.
        var music = new StandInAudio(player.Current, new Element { _cid = "bgm", type = "music", url = "bgm.mp3" });
        AdvanceTo(player, "s3");
        var sound = new StandInAudio(player.Current, new Element { _cid = "sfx", type = "sound" });

        player.Wheel(1).Step(2);
        Assert.Equal(("s2", true), (player.Current.GetId(), music._isPlaying));
        // The music was playing when s2 started and still is, so the same object goes on without
        // being stopped.
        Assert.DoesNotContain("stop", music.Calls);
        Assert.Contains("stop", sound.Calls);

        // s1 started before the music: going back there stops it.
        player.Wheel(1).Step(2);
        Assert.Equal(("s1", false), (player.Current.GetId(), music._isPlaying));

        player.Wheel(-1).Step(2);
        Assert.Equal("s2", player.Current.GetId());
        // The first music object was stopped on the way to s1, so going forward to s2 has to make
        // a new one from what the point recorded.
        var again = Assert.IsType<StandInAudio>(Assert.Single(PlayerApp.audios, a => a.GetId() == "bgm"));
        Assert.NotSame(music, again);
        Assert.True(again._isPlaying);
        Assert.Empty(player.Log.Errors);
    }

    [Fact]
    public void A_log_entry_rewritten_during_a_scene_is_kept_as_rewritten_by_the_next_point()
    {
        using var player = AdvanceTo(Play(), "s2");
        // Changes the line of s1 after the point of s2 was taken. The point of s3 is the first to
        // contain "Uno", and that is the one restored from s4.
        GameDb.Set("sys.game_log.content.1", "Uno");
        AdvanceTo(player, "s4");

        player.Wheel(1).Step(2);

        Assert.Equal(("s3", 3L, "Uno,Two,Three"), Where(player));
    }

    /// <summary>
    /// Both records leave for s3 without a click: the first through a branch with an empty
    /// condition list, the second through an automatic jump.
    /// </summary>
    [Theory]
    [InlineData("{ 'uuid': 'pass', 'type': 'if', 'seq': 1, 'mounted': [{ 'type': 'scene', 'for': 'if', 'ifs': [{ 'to': 's3', 'conds': [] }] }] }")]
    [InlineData("{ 'uuid': 'pass', 'type': 'to', 'seq': 1, 'mounted': [{ 'type': 'scene', 'for': 'to', 'to': 's3', 'event': 'auto' }] }")]
    public void Going_back_passes_over_a_scene_that_went_on_by_itself(string passing)
    {
        using var player = Play(Stories.With(
            "{ 'uuid': 's1', 'type': 'default', 'seq': 0 }, " + passing + ", { 'uuid': 's3', 'type': 'default', 'seq': 2 }"));
        player.Click().Step(3);
        Assert.Equal(new[] { "s1", "pass", "s3" }, player.Scenes);

        player.Wheel(1).Step(3);

        // One notch goes from s3 to s1. Stopping at "pass" would send the player straight on to s3
        // again, and nobody could get back past it.
        Assert.Equal(new[] { "s1", "pass", "s3", "s1" }, player.Scenes);
    }

    [Fact]
    public void The_first_scene_has_nothing_behind_it()
    {
        using var player = Play();

        player.Wheel(1).Step(2);

        Assert.Equal(new[] { "s1" }, player.Scenes);
        Assert.False(player.App.History.CanGoBack);
    }

    [Fact]
    public void Wheel_down_goes_forward_along_the_same_way_with_the_recorded_states_and_stops_at_its_end()
    {
        using var player = AdvanceTo(Play(), "s3");
        player.Wheel(1).Step(2).Wheel(1).Step(2);
        Assert.Equal(("s1", 1L, "One"), Where(player));

        player.Wheel(-1).Step(2);
        Assert.Equal(("s2", 2L, "One,Two"), Where(player));
        player.KeyDown(Key.PageDown).KeyUp(Key.PageDown).Step(2);
        Assert.Equal(("s3", 3L, "One,Two,Three"), Where(player));

        // s3 is the end of the recorded way, so this notch starts nothing. The seven starts are
        // s1, s2, s3, then s2, s1 going back, then s2, s3 going forward.
        player.Wheel(-1).Step(2);
        Assert.Equal("s3", player.Current.GetId());
        Assert.Equal(7, player.Scenes.Count);
    }

    [Fact]
    public void Playing_on_the_same_way_after_going_back_keeps_the_way_forward()
    {
        using var player = AdvanceTo(Play(), "s3");
        player.Wheel(1).Step(2).Wheel(1).Step(2);

        // Clicking on from s1 leads to the recorded next scene with the same tables, so the point
        // of s3 stays valid and can still be reached with the wheel.
        player.Click().Step(2);
        Assert.Equal(("s2", 2L, "One,Two"), Where(player));
        Assert.True(player.App.History.CanGoForward);

        player.Wheel(-1).Step(2);
        Assert.Equal(("s3", 3L, "One,Two,Three"), Where(player));
    }

    /// <summary>
    /// Each text selects a case of the switch in the test below. A text without a case would change
    /// nothing, and the test would fail because the way forward is still there.
    /// </summary>
    public static TheoryData<string> Choices => new() { "other scene", "table change", "table change, then on" };

    [Theory]
    [MemberData(nameof(Choices))]
    public void A_choice_made_after_going_back_forgets_the_way_forward(string choice)
    {
        using var player = AdvanceTo(Play(), "s4");
        player.Wheel(1).Step(2).Wheel(1).Step(2);
        Assert.Equal("s2", player.Current.GetId());
        // Six starts so far: s1 to s4, then s3 and s2 going back. Cases that start another scene
        // add one, so the count can show that the wheel down started nothing.
        var started = player.Scenes.Count;

        switch (choice)
        {
            case "other scene":
                // The recorded way leads from s2 to s3, so going to s4 leaves it.
                player.RequestNext("s4");
                player.Step(2);
                Assert.Equal("s4", player.Current.GetId());
                started++;
                break;
            case "table change":
                // The write is enough by itself, with no scene change: the recorded later points
                // no longer follow from the present tables.
                GameDb.Set("db.base.flag.1", 1);
                break;
            case "table change, then on":
                GameDb.Set("db.base.flag.1", 1);
                // The story arrives at s3 just as recorded, but with another flag, so the old way
                // forward must not come back.
                player.Click().Step(2);
                Assert.Equal("s3", player.Current.GetId());
                started++;
                break;
        }

        Assert.False(player.App.History.CanGoForward);
        player.Wheel(-1).Step(2);
        Assert.Equal(started, player.Scenes.Count);
        // The way back is still there.
        player.Wheel(1).Step(2);
        Assert.Equal(started + 1, player.Scenes.Count);
    }

    [Theory]
    [InlineData("load")]
    [InlineData("reload")]
    public void Going_back_stops_at_a_scene_started_by_a_load_or_a_restart(string command)
    {
        using var player = Play();
        // Saved while s1 plays, so loading slot 1 leads back to s1. A reload ends up there too,
        // which lets both commands share the checks.
        GameDb.Save("1", null);
        AdvanceTo(player, "s3");

        var job = Documents.ReadRecord<Job>("{ 'type': 'sys', 'command': '" + command + "', 'args': { 'key': '1' } }");
        // The job has to be complete when the call returns; the test steps the loop only
        // afterwards and does not await anything.
        Assert.True(GeJobFactory.RunJobAsync(player.Current, job).IsCompletedSuccessfully);
        player.Step(3);
        Assert.Equal("s1", player.Current.GetId());
        var started = player.Scenes.Count;

        // s1 to s3 were played before the command, yet the wheel must not reach them from here.
        player.Wheel(1).Step(2);
        Assert.Equal(started, player.Scenes.Count);

        // What follows the barrier can be gone back through, up to the barrier.
        player.Click().Step(2).Wheel(1).Step(2);
        // The click started s2 and the wheel s1 again, hence two more starts than before.
        Assert.Equal(("s1", started + 2), (player.Current.GetId(), player.Scenes.Count));
        player.Wheel(1).Step(2);
        Assert.Equal(started + 2, player.Scenes.Count);
    }

    [Fact]
    public void The_wheel_and_the_Page_keys_scroll_a_dialogue_log_instead_of_going_back()
    {
        // The box covers x 100 to 900 and y 100 to 500, so the wheel at (500, 300) is over the log
        // and at (1500, 900) beside it. Even at 40 per entry, twenty entries need 800, twice its
        // height, so there is something to scroll.
        var log = "{ '_cid': 'log', 'type': 'gameLog', 'gameLogFirst': '50', 'gameLogOrder': 'asc', " +
            "'style': { 'left': '100', 'top': '100', 'width': '800', 'height': '400' }, " +
            "'titleStyle': { 'height': '40', 'fontSize': '20px' }, 'contentStyle': { 'height': '40', 'fontSize': '20px' } }";
        using var player = Play(Stories.With(
            "{ 'uuid': 's1', 'type': 'default', 'seq': 0 }, { 'uuid': 's2', 'type': 'stay', 'seq': 1, 'elements': [" + log + "] }"));
        player.Click().Step(2);
        for (var i = 0; i < 20; i++)
            new GameLog().InsertOne(new DbRow { ["title"] = "line " + i, ["content"] = "said " + i });
        var element = (GeGameLog)player.Current.Elements.GetElement("log")!;
        // Rendered by hand after the inserts, so that the element has the new lines before the
        // wheel turns.
        element.Render(null, false, false);

        player.Wheel(-1, 500, 300).Step();
        var scrolled = element.ScrollOffset;
        Assert.True(scrolled > 0);
        player.Wheel(1, 500, 300).Step();
        // Page Down and Page Up are both pressed while the log is on screen; neither may change
        // the scene, though s1 lies behind and could be gone back to.
        player.KeyDown(Key.PageDown).KeyUp(Key.PageDown).KeyDown(Key.PageUp).KeyUp(Key.PageUp).Step(2);
        Assert.Equal(new[] { "s1", "s2" }, player.Scenes);
        Assert.True(element.ScrollOffset < scrolled);

        // Beside the log the wheel goes back.
        player.Wheel(1, 1500, 900).Step(2);
        Assert.Equal(new[] { "s1", "s2", "s1" }, player.Scenes);
    }

    [Fact]
    public void A_hundred_scenes_can_be_gone_back_and_no_more()
    {
        const int count = 110;
        using var player = Play(Stories.Linear(Enumerable.Range(0, count).Select(i => "s" + i).ToArray()));
        GameDb.Set("sys.env.autoplay.1", 1);
        GameDb.Set("sys.env.autoplayDelay.1", 0);
        while (player.Current.GetId() != "s109")
            player.Step();
        // With autoplay left on, the scenes gone back to would move on by themselves and spoil the
        // count.
        GameDb.Set("sys.env.autoplay.1", 0);
        player.Step(2);

        var back = 0;
        // RollBack returns false once nothing is left behind the current scene, which ends the
        // loop.
        while (player.App.RollBack())
        {
            back++;
            player.Step(2);
        }

        Assert.Equal(100, back);
        // 109 - 100 = 9. The history therefore keeps 101 points: the scene it stood on and the
        // hundred before it.
        Assert.Equal("s9", player.Current.GetId());
        Assert.Equal(101, player.App.History.Count);
    }

    [Fact]
    public void Going_back_during_a_fast_forward_ends_it_and_the_release_stays_on_the_scene_gone_back_to()
    {
        using var player = Play(Stories.Linear(Enumerable.Range(1, 30).Select(i => "s" + i).ToArray()));
        player.KeyDown(Key.Space).RunFor(2.5);
        var reached = player.Scenes.Count;
        // The hold must have passed several scenes, so there is one to go back to, but not all 30,
        // so the later press still has scenes to run through.
        Assert.InRange(reached, 5, 25);

        player.Wheel(1).Step(2).RunFor(1);
        // Scenes counts from zero: the last one started is at reached - 1 and the one before it at
        // reached - 2. With 10 started, that is index 8, s9.
        var wentBackTo = player.Scenes[reached - 2];
        Assert.Equal(wentBackTo, player.Current.GetId());
        // Space was down all through the second spent on the old scene. Letting go must not count
        // as a press that moves the story on, so the only added start is the step back.
        player.KeyUp(Key.Space).Step(2).RunFor(1);

        Assert.Equal(wentBackTo, player.Current.GetId());
        Assert.Equal(reached + 1, player.Scenes.Count);
        // A new press fast-forwards again.
        player.Hold(Key.Space, 2.5);
        Assert.True(player.Scenes.Count > reached + 3, string.Join(",", player.Scenes));
    }

    [Fact]
    public void Half_notches_add_up_to_one_scene_and_a_spin_goes_back_only_one()
    {
        using var player = AdvanceTo(Play(), "s4");

        // Half a notch alone does nothing but is remembered: 0.5 + 0.5 makes the one notch that
        // goes from s4 to s3. Five notches in a single event still move only one scene, to s2.
        player.Wheel(0.5f).Step(2);
        Assert.Equal("s4", player.Current.GetId());
        player.Wheel(0.5f).Step(2);
        Assert.Equal("s3", player.Current.GetId());
        player.Wheel(5).Step(2);
        Assert.Equal("s2", player.Current.GetId());
    }

    [Fact]
    public void Restored_values_keep_their_kinds_and_unchanged_rows_are_shared_between_points()
    {
        using var player = Play(Stories.With(
            "{ 'uuid': 's1', 'type': 'default', 'seq': 0 }, { 'uuid': 's2', 'type': 'default', 'seq': 1 }, { 'uuid': 's3', 'type': 'default', 'seq': 2 }",
            "'db': { 'base': { 'items': { 'properties': { 'n': { 'type': 'integer' } } }, 'default': [ { 'id': 1, 'n': 0 } ] }, " +
            "'kinds': { 'items': { 'properties': { 'v': { 'type': 'object' } } }, " +
            "'default': [ { 'id': 1, 'v': { 'when': '2024-01-02T03:04:05Z', 'ratio': 0.1, 'big': 9007199254740993, 'list': [ true, null, 'x' ] } } ] } }"));
        // The whole database as text, taken during s1, to be compared after two steps back. It
        // covers value formats as well as values.
        var before = JObject.FromObject(LocalDb.Get("db")!).ToString();
        player.Click().Step(2);
        GameDb.Set("db.base.n.1", 4);
        player.Click().Step(2);

        // Previous is the point of s2 and Current that of s3. Only the "base" row changed between
        // them, so the "kinds" row must be the same object in both while the "base" rows differ.
        var points = new[] { player.App.History.Previous!, player.App.History.Current! };
        Assert.Same(points[0].Tables["kinds"][0], points[1].Tables["kinds"][0]);
        Assert.NotSame(points[0].Tables["base"][0], points[1].Tables["base"][0]);

        player.Wheel(1).Step(2).Wheel(1).Step(2);

        Assert.Equal("s1", player.Current.GetId());
        Assert.Equal(before, JObject.FromObject(LocalDb.Get("db")!).ToString());
        var v = GameDb.Get("db.kinds.v.1", false)!;
        // Json.NET can turn text that looks like a date into a date token, so the type is checked
        // and not only the text.
        Assert.Equal(JTokenType.String, v["when"]!.Type);
        // This is 2^53 + 1, which a double cannot hold; a restore that went through floating point
        // would give 9007199254740992.
        Assert.Equal(9007199254740993L, (long)v["big"]!);
        Assert.Equal(0.1, (double)v["ratio"]!);
    }
}
