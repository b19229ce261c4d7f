/*
 * Checks the quick save, quick load, screenshot and voice keys in two ways. Play runs the whole
 * command headless with an input script and returns the trace and the final state for the
 * assertions. Where a script is no help, as in the middle of a scene change or during a gallery
 * replay, a StartUpRig runs the scene in the test's own process and the test sets the app's flags
 * by hand. The scenes set the flag to 5, 9 and 20, so scene id and flag together tell which moment
 * was saved or loaded.
 */
using Newtonsoft.Json.Linq;
using Render.App;
using Render.Models;
using Render.Models.Db;
using SkiaSharp;
using Tandrel.Cli.Tests.Support;
using Tandrel.Engine.Input;
using Tandrel.Host;
using Tandrel.Host.Voicing;

namespace Tandrel.Cli.Tests.Host;

public class PlayerKeysTests
{
    // Three scenes whose db jobs set a flag to 5, 9 and 20, and a game slot "1" saved by the first:
    // the quick slot must leave it alone.
    private const string Game = """
        {
          "app": { "uuid": "quick-keys", "name": "Quick", "default_lang": "en" },
          "db": { "base": { "items": { "properties": { "flag": { "type": "integer" } } }, "default": [ { "id": 1, "flag": 1 } ] } },
          "scenes": [
            { "uuid": "s1", "name": "One", "type": "default", "seq": 0,
              "elements": [ { "_cid": "t", "type": "text", "for": "content", "text": "The first line" } ],
              "before_mount": [ { "type": "db", "to": "db.base.flag.1", "from": { "from": "5" } } ],
              "mounted": [ { "type": "sys", "command": "save", "args": { "key": "1" } } ] },
            { "uuid": "s2", "name": "Two", "type": "default", "seq": 1,
              "elements": [ { "_cid": "t", "type": "text", "for": "content", "text": "The second line" } ],
              "before_mount": [ { "type": "db", "to": "db.base.flag.1", "from": { "from": "9" } } ] },
            { "uuid": "s3", "name": "Three", "type": "default", "seq": 2,
              "before_mount": [ { "type": "db", "to": "db.base.flag.1", "from": { "from": "20" } } ] }
          ]
        }
        """;

    /// <summary>
    /// Writes the game and the script into the folder, runs the command and reads back what it
    /// wrote. The exit code is left to the caller, but a run that wrote no trace or no state file
    /// fails here already, when the file is read. The trace holds one JSON object on each line.
    /// </summary>
    private static (CommandLineRun Run, JObject State, List<JObject> Trace) Play(TempFolder data, string script, string seconds = "4")
    {
        File.WriteAllText(data.File("game.json"), Game);
        File.WriteAllText(data.File("keys.txt"), script);
        var run = CommandLineRun.Of("play", data.File("game.json"), "--headless", "--seconds", seconds, "--data-dir", data.File("data"),
            "--input", data.File("keys.txt"), "--trace", data.File("trace.jsonl"), "--state", data.File("state.json"), "--debug");
        var trace = File.ReadAllLines(data.File("trace.jsonl")).Select(JObject.Parse).ToList();
        return (run, JObject.Parse(File.ReadAllText(data.File("state.json"))), trace);
    }

    /// <summary>
    /// Lists a scene once for each time the trace reports it, so a scene that is loaded or gone
    /// back to appears again.
    /// </summary>
    private static IEnumerable<string?> Scenes(List<JObject> trace) => trace.Where(l => (string?)l["kind"] == "scene").Select(l => (string?)l["uuid"]);

    private static IEnumerable<string> Logged(List<JObject> trace, string level) =>
        trace.Where(l => (string?)l["kind"] == "log" && (string?)l["level"] == level).Select(l => (string)l["text"]!);

    [Fact]
    public void F5_saves_a_quick_slot_with_its_screenshot_and_F9_brings_back_its_scene_and_tables()
    {
        using var data = new TempFolder();
        // The click at 1.0 leads to s2, where F5 saves with the flag at 9. The click at 3.0 leads
        // to s3, which sets it to 20, and F9 at 4.0 has to bring back both s2 and the 9.
        var (run, state, trace) = Play(data, """
            at 1.0 click
            at 2.0 down f5
            at 2.1 up f5
            at 3.0 click
            at 4.0 down f9
            at 4.1 up f9
            """, seconds: "5");

        Assert.Equal(0, run.ExitCode);
        // Back at the saved scene, with the flag it had then: the third scene's db job is undone, the second's not run again.
        Assert.Equal(new[] { "s1", "s2", "s3", "s2" }, Scenes(trace));
        Assert.Equal("s2", (string?)state["scene"]);
        Assert.Equal(9, (int)state["db"]!["base"]![0]!["flag"]!);

        // ToDictionary throws on a repeated key, so this also proves that no slot was stored
        // twice.
        var slots = ((JArray)state["sys"]!["save"]!).Cast<JObject>().ToDictionary(s => (string)s["key"]!);
        Assert.Equal(new[] { "1", "quick" }, slots.Keys.Order());
        var quick = slots["quick"];
        Assert.Equal("s2", (string?)quick["currentSceneUuid"]);
        Assert.Equal(9, (int)quick["app"]!["db"]!["base"]![0]!["flag"]!);
        // The same record as the game's own slot: same fields, and a real reduced picture of the screen.
        Assert.Equal(slots["1"].Properties().Select(p => p.Name).Order(), quick.Properties().Select(p => p.Name).Order());
        // The default snapshot would mean that the slot was stored without a picture of its own.
        // The decoded picture must measure 384 by 216, a fifth of 1920 by 1080 each way.
        Assert.NotEqual(Db.DefaultSnapshot, (string?)quick["snapshot"]);
        using (var picture = SKBitmap.Decode(Convert.FromBase64String((string)quick["snapshot"]!)))
            Assert.Equal((384, 216), (picture.Width, picture.Height));
        // The game's slot keeps what the first scene saved into it.
        Assert.Equal("s1", (string?)slots["1"]["currentSceneUuid"]);
        // The flag is 5 and not the table's default of 1, because the scene's before_mount job had
        // run by the time its mounted job saved.
        Assert.Equal(5, (int)slots["1"]["app"]!["db"]!["base"]![0]!["flag"]!);
    }

    [Fact]
    public void F5_after_going_back_saves_the_scene_gone_back_to_and_F9_starts_a_history_of_its_own()
    {
        using var data = new TempFolder();
        // Wheel 1 goes back and wheel -1 goes forward. After two clicks the run is at s3, goes
        // back to s2, saves there, goes forward to s3 and loads s2 again. The two wheel turns
        // after the load must then find nothing to go to.
        var (run, state, trace) = Play(data, """
            at 1.0 click
            at 2.0 click
            at 3.0 wheel 1
            at 3.5 down f5
            at 3.6 up f5
            at 4.0 wheel -1
            at 5.0 down f9
            at 5.1 up f9
            at 6.0 wheel 1
            at 6.5 wheel -1
            """, seconds: "7");

        Assert.Equal(0, run.ExitCode);
        // Back to the second scene and forward again; the load plays the second scene, with nothing behind or ahead of it.
        Assert.Equal(new[] { "s1", "s2", "s3", "s2", "s3", "s2" }, Scenes(trace));
        // Four wheel turns leave only two rollback entries, since the two after the load had no
        // history to move in.
        Assert.Equal(new[] { "back", "forward" }, trace.Where(l => (string?)l["kind"] == "rollback").Select(l => (string?)l["action"]));
        var quick = ((JArray)state["sys"]!["save"]!).Cast<JObject>().Single(s => (string?)s["key"] == "quick");
        Assert.Equal(("s2", 9), ((string?)quick["currentSceneUuid"], (int)quick["app"]!["db"]!["base"]![0]!["flag"]!));
        Assert.Equal(("s2", 9), ((string?)state["scene"], (int)state["db"]!["base"]![0]!["flag"]!));
    }

    [Fact]
    public void F9_without_a_quick_save_says_so_and_the_game_plays_on()
    {
        using var data = new TempFolder();
        // The click after F9 shows that the game still takes input: it must lead on to s2, with
        // the flag at 9.
        var (run, state, trace) = Play(data, "at 1.0 down f9\nat 1.1 up f9\nat 2.0 click\n");

        Assert.Equal(0, run.ExitCode);
        Assert.Contains("Quick load: there is no quick save yet (F5 makes one)", Logged(trace, "warning"));
        // The warning has to reach the player on the error output too, not only the trace.
        Assert.Contains("warning: Quick load: there is no quick save yet (F5 makes one)", run.Error);
        Assert.Equal(new[] { "s1", "s2" }, Scenes(trace));
        Assert.Equal(9, (int)state["db"]!["base"]![0]!["flag"]!);
    }

    [Fact]
    public void While_the_scenes_change_F5_saves_nothing_and_F9_goes_to_the_saved_scene()
    {
        using var rig = new StartUpRig();
        using var folder = new TempFolder();
        File.WriteAllText(folder.File("game.json"), Game);
        var game = GameSource.Open(folder.Path);
        // The game has to be handed over before Scene.Start, which otherwise looks for the
        // built-in archive.
        RenderScene.Init(rig.State, game.ReadRoot(), game.Archive);
        // The session is passed as a function because there is none until the scene has started.
        using var keys = new PlayerKeys(rig.Loop, rig.Ui, () => rig.Scene.Session, (_, done) => done(false), new SelfVoicing(rig.Ui, new EspeakSpeaker(folder.Path)));
        rig.Scene.Start();
        // The first tap leads from s1 to s2, F5 saves there and a second of frames follows; the
        // last tap leads to s3. The next assertion makes sure of that starting point, so that a
        // load which did nothing could not pass.
        rig.Step(3).Tap(960, 540).Step(3).Type(Key.F5).RunFor(1).Tap(960, 540).Step(3);
        var app = rig.Scene.Session!.App;
        // Reads the table anew on each call, so the same helper serves before and after the load.
        int Flag() => (int)Db.Get("db.base.flag.1", false)!;
        Assert.Equal(("s3", 20), (app.currentGeScene!.GetId(), Flag()));

        // A save would record the scene on its way out; a load's own change is forced and wins.
        app.dispatching = true;
        // Called directly, as the key would not hand back the result. The refusal must also leave
        // the slot from s2 as it was, because F9 loads that slot next.
        var saved = QuickSlot.Save(app);
        rig.Type(Key.F9).RunFor(1);

        Assert.False(saved);
        Assert.Equal(("s2", 9), (app.currentGeScene!.GetId(), Flag()));
        // The test raised this flag by hand and no scene change is under way to lower it, so the
        // load has to do so itself. Left up, it would make later saves refuse.
        Assert.False(app.dispatching);
        // The load must also take s3 down, not just put s2 beside it.
        Assert.Equal(new[] { "s2" }, app.scenes.Select(s => s.GetId()));
    }

    [Fact]
    public void F5_and_F9_do_nothing_during_a_gallery_replay()
    {
        using var rig = new StartUpRig();
        using var folder = new TempFolder();
        File.WriteAllText(folder.File("game.json"), Game);
        var game = GameSource.Open(folder.Path);
        RenderScene.Init(rig.State, game.ReadRoot(), game.Archive);
        rig.Scene.Start();
        rig.Step(3).Tap(960, 540).Step(3);
        var app = rig.Scene.Session!.App;
        // This save has to succeed first: without a slot, Load could return false for want of one
        // and the replay check would prove nothing.
        Assert.True(QuickSlot.Save(app));
        rig.RunFor(1);

        app.isCgPlaying = true;
        // Both calls run while the replay flag is up. It is lowered before the assertion, so a
        // failure does not leave it up while the rig is disposed.
        var (saved, loaded) = (QuickSlot.Save(app), QuickSlot.Load(app));
        app.isCgPlaying = false;

        Assert.Equal((false, false), (saved, loaded));
    }

    [Fact]
    public void F12_writes_a_picture_of_the_screen_into_the_screenshots_folder_and_logs_where()
    {
        using var data = new TempFolder();
        var (run, _, trace) = Play(data, "at 1.0 down f12\nat 1.1 up f12\nat 1.5 down f12\nat 1.6 up f12\n", seconds: "2");

        Assert.Equal(0, run.ExitCode);
        // The names start with the time, so sorting them gives the order in which the pictures
        // were taken. The comparison with the log lines below depends on that order.
        var pictures = Directory.GetFiles(data.File(Path.Combine("data", PlayerKeys.ScreenshotFolder)), "*.png").Order().ToArray();
        Assert.Equal(2, pictures.Length);
        foreach (var picture in pictures)
        {
            using var bitmap = SKBitmap.Decode(picture);
            Assert.Equal((1920, 1080), (bitmap.Width, bitmap.Height));
        }
        Assert.Equal(pictures.Select(p => "Screenshot saved to " + p), Logged(trace, "debug").Where(t => t.StartsWith("Screenshot", StringComparison.Ordinal)));
    }

    [Fact]
    public void V_in_a_run_without_a_window_makes_no_sound_and_says_so()
    {
        using var data = new TempFolder();
        var (run, _, trace) = Play(data, "at 1.0 down v\nat 1.1 up v\n", seconds: "2");

        Assert.Equal(0, run.ExitCode);
        // Comparing the whole list means that this is the only warning of the run, and that it
        // comes once.
        Assert.Equal(new[] { SelfVoicing.HeadlessMessage }, Logged(trace, "warning"));
    }

    [Fact]
    public void Screenshots_taken_in_the_same_instant_get_names_of_their_own()
    {
        using var folder = new TempFolder();
        // The offset of two hours shows that names use UTC: 09:30 here becomes 07-30 in the name.
        var at = new DateTimeOffset(2026, 12, 24, 9, 30, 5, 123, TimeSpan.FromHours(2));

        var first = PlayerKeys.ScreenshotPath(folder.Path, at);
        // ScreenshotPath only picks a name that is still free and creates nothing. Without a file
        // written after each call, the next one would return the same path instead of moving on to
        // -2 and -3.
        File.WriteAllBytes(first, new byte[] { 1 });
        var second = PlayerKeys.ScreenshotPath(folder.Path, at);
        File.WriteAllBytes(second, new byte[] { 1 });
        var third = PlayerKeys.ScreenshotPath(folder.Path, at);

        Assert.Equal(new[] { "2026-12-24_07-30-05.123.png", "2026-12-24_07-30-05.123-2.png", "2026-12-24_07-30-05.123-3.png" },
            new[] { first, second, third }.Select(Path.GetFileName));
    }
}
