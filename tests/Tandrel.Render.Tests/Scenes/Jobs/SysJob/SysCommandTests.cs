/*
 * Runs the sys commands for volume, resolution, autoplay, gallery, language and restart on a
 * headless player, and checks what is stored, which watch paths are notified and what reaches the
 * audio, screen or host. Run sends a job through GeJobFactory to the current scene, while two
 * tests call the name lookup and the argument reader directly. Start hooks _notified to the scene
 * current at that moment, so a scene entered later does not report to it. Commands that change the
 * scene need a few steps of the player before their effect can be seen.
 */
using Newtonsoft.Json.Linq;
using Render.Database;
using Render.Database.SystemTables;
using Render.Models;
using Render.Scenes.Jobs;
using Render.Scenes.Jobs.SysJob;
using Render.Scenes.Jobs.SysJob.Subjobs;
using Render.Structs.Game;
using Render.Tests.Scenes;
using Tandrel.Engine.Services;
using Tandrel.Render.Tests.Support;
using GameDb = Render.Models.Db.Db;

namespace Render.Tests.Scenes.Jobs.SysJob;

public class SysCommandTests : IDisposable
{
    // The test's own scope: what it registers or sets reaches its games only.
    private readonly ServiceScope _scope = ServiceScope.Begin("test");

    /// <summary>
    /// Holds the notified paths in the order they were fired. It is hooked up after the opening
    /// steps, so notifications from starting the game are not in it.
    /// </summary>
    private readonly List<string> _notified = new();

    public void Dispose() => _scope.Dispose();

    /// <summary>
    /// The order of the cg rows matters: commands address pictures by row number from 1, so 1 is
    /// scene s1 and 2 is folder f1, whose child is c1.
    /// </summary>
    private static readonly string Story = Stories.With(
        "{ 'uuid': 's1', 'name': 'One', 'type': 'default', 'seq': 0 }, { 'uuid': 's2', 'type': 'default', 'seq': 1 }, { 'uuid': 'language', 'type': 'stay', 'seq': 2 }," +
        "{ 'uuid': 'f1', 'type': 'folder', 'seq': 3 }, { 'uuid': 'c1', 'type': 'default', 'seq': 0, 'parent_uuid': 'f1' }",
        Stories.FlagTable + ", 'cg': [ { 'uuid': 's1', 'type': 'default' }, { 'uuid': 'f1', 'type': 'folder' } ]");

    private HeadlessPlayer Start()
    {
        var player = new HeadlessPlayer(Story);
        StandInAudio.Register(player.App.Kinds);
        player.Start().Step(2);
        player.Current.FireWatchHandler = _notified.Add;
        return player;
    }

    /// <summary>
    /// The args text is pasted in as a raw JSON object. The job must finish synchronously, so
    /// stored values can be asserted straight after the call.
    /// </summary>
    private static void Run(HeadlessPlayer player, string command, string args = "{}")
    {
        var job = Documents.ReadRecord<Job>("{ 'type': 'sys', 'command': '" + command + "', 'args': " + args + " }");
        Assert.True(GeJobFactory.RunJobAsync(player.Current, job).IsCompletedSuccessfully);
    }

    private static StandInAudio Audio(HeadlessPlayer player, string id, string type, string? volume) =>
        new(player.Current, new Element { _cid = id, type = type, volume = volume });

    /// <summary>
    /// The first letter is raised and the rest compared exactly: "cgOpen" becomes CgOpen and
    /// matches, "cgopen" becomes Cgopen and does not. No match, empty and null all end as Default.
    /// </summary>
    [Theory]
    [InlineData("cgOpen", GeSysJobType.CgOpen)]
    [InlineData("CgOpen", GeSysJobType.CgOpen)]
    [InlineData("save", GeSysJobType.Save)]
    [InlineData("initDb", GeSysJobType.InitDb)]
    [InlineData("Default", GeSysJobType.Default)]
    [InlineData("cgopen", GeSysJobType.Default)]
    [InlineData("SAVE", GeSysJobType.Default)]
    [InlineData("", GeSysJobType.Default)]
    [InlineData(null, GeSysJobType.Default)]
    public void Only_the_first_letter_of_a_command_is_case_insensitive(string? command, GeSysJobType expected)
    {
        using var log = new LogRecorder();
        Assert.Equal(expected, GeSysSubjobFactory.GetGeSysJobType(command));
    }

    /// <summary>
    /// "default" is itself a known name, so it logs no error, yet it ends at the same missing
    /// sub-job as the unknown names.
    /// </summary>
    [Theory]
    [InlineData("cgopen", "Not support sys command Cgopen")]
    [InlineData("", "Not support sys command ")]
    [InlineData("default", null)]
    public void A_command_without_a_sub_job_is_logged_and_does_nothing(string command, string? error)
    {
        using var player = Start();
        // The tables are compared as text before and after, and the args carry a key and a switch,
        // so a command taken for another one would have something to change.
        var before = JObject.FromObject(LocalDb.Get("sys")!).ToString();
        Run(player, command, "{ 'key': '1', 'open': '1' }");

        Assert.Equal(error == null ? Array.Empty<string>() : new[] { error }, player.Log.Errors);
        Assert.Contains("GeSysSubjob(Render.Scenes.Jobs.SysJob.Subjobs.GeSysDefaultSubjob) not found.", player.Log.Debugs);
        Assert.Equal(before, JObject.FromObject(LocalDb.Get("sys")!).ToString());
        Assert.Empty(_notified);
    }

    [Fact]
    public void Arguments_expand_against_the_scene_props_with_the_pack_props_over_them()
    {
        using var player = Start();
        player.Current.props["slot"] = 1;
        player.Current.props["name"] = "auto";
        var job = Documents.ReadRecord<Job>("{ 'type': 'sys', 'command': 'save', 'args': { 'key': '$${name}-${slot}', 'volume': '=${slot}/4' } }");

        // Without pack props the scene's slot 1 is used, giving "auto-1".
        Assert.Equal("auto-1", GeSysSubjob.GetKey(player.Current, job));
        var pack = job.__pack;
        pack.__props = new Dictionary<string, JToken> { ["slot"] = 3 };
        job.__pack = pack;
        var args = GeSysSubjob.GetArgs(player.Current, job);
        // The pack's slot 3 now wins over the scene's 1, while name still comes from the scene.
        // The leading "=" makes the volume a calculation, 3/4 = 0.75, and the code that was not
        // given reads as an empty string.
        Assert.Equal(("auto-3", "0.75", ""), (args.key, args.volume, args.code));
    }

    [Theory]
    [InlineData("music", "0.5", 0.5f, "SetVolume 0.4", null)]
    [InlineData("music", "", 0.6f, "SetVolume 0.48000002", null)]
    [InlineData("sound", "0.25", 0.25f, null, "SetVolume 0.125")]
    [InlineData("voice", "abc", 0f, null, null)]
    public void A_volume_command_stores_the_volume_and_scales_the_audio_of_its_kind(string command, string volume, float stored, string? musicCall, string? soundCall)
    {
        using var player = Start();
        var music = Audio(player, "m", "music", "0.8");
        var sound = Audio(player, "s", "sound", "0.5");

        Run(player, command, "{ 'volume': '" + volume + "' }");

        var path = "sys.env." + command + ".1";
        Assert.Equal(stored, (float)GameDb.Get(path, false)!);
        Assert.Equal(new[] { path }, _notified);
        Assert.Equal(musicCall == null ? Array.Empty<string>() : new[] { musicCall }, music.Calls);
        Assert.Equal(soundCall == null ? Array.Empty<string>() : new[] { soundCall }, sound.Calls);
    }

    [Fact]
    public void An_element_volume_that_is_no_number_counts_as_silence()
    {
        using var player = Start();
        var music = Audio(player, "m", "music", "loud");
        Run(player, "music", "{ 'volume': '1' }");
        Assert.Equal(new[] { "SetVolume 0" }, music.Calls);
    }

    /// <summary>
    /// An empty type counts as 1 and empty sizes as 1920 by 1080. With type 2 the screen is still
    /// asked for the given or default size, but the stored size stays as it was.
    /// </summary>
    [Theory]
    [InlineData("", "", "", 1, 1920, 1080, "1 1920 1080")]
    [InlineData("1", "1280", "720", 1, 1280, 720, "1 1280 720")]
    [InlineData("2", "", "", 2, 1366, 768, "2 1920 1080")]
    [InlineData("2", "800", "600", 2, 1366, 768, "2 800 600")]
    public void Resolution_stores_the_size_only_for_a_window(string type, string width, string height, int storedType, int storedWidth, int storedHeight, string screen)
    {
        using var player = Start();
        // These sizes differ from the defaults and from each requested size, so an unwanted write
        // would show.
        GameDb.Set("sys.env.resolutionWidth.1", 1366);
        GameDb.Set("sys.env.resolutionHeight.1", 768);
        var asked = new List<string>();
        player.Current.model.Screen = (t, w, h) => asked.Add($"{t} {w} {h}");

        Run(player, "resolution", $"{{ 'type': '{type}', 'width': '{width}', 'height': '{height}' }}");

        Assert.Equal(storedType, (int)GameDb.Get("sys.env.resolutionType.1", false)!);
        Assert.Equal(type == "2" ? 1366 : storedWidth, (int)GameDb.Get("sys.env.resolutionWidth.1", false)!);
        Assert.Equal(type == "2" ? 768 : storedHeight, (int)GameDb.Get("sys.env.resolutionHeight.1", false)!);
        // A changed size is stored without a notification of its own; the type is the one path
        // fired.
        Assert.Equal(new[] { "sys.env.resolutionType.1" }, _notified);
        Assert.Equal(new[] { screen }, asked);
    }

    [Fact]
    public void Resolution_type_two_asks_the_device_for_a_full_screen_window()
    {
        using var player = Start();
        // The Screen callback is left in place here, so the request travels on to the platform.
        Run(player, "resolution", "{ 'type': '2' }");
        Assert.Equal(1, ((global::Render.App.HeadlessPlatform)player.App.Platform).FullScreenRequests);
    }

    /// <summary>
    /// An empty delay keeps the 1000 already there and fires nothing for it. A given delay is
    /// stored even when the switch is turned off.
    /// </summary>
    [Theory]
    [InlineData("1", "3000", 1, 3000, true)]
    [InlineData("1", "", 1, 1000, false)]
    [InlineData("0", "500", 0, 500, true)]
    public void Autoplay_stores_the_switch_and_only_a_given_delay(string open, string delay, int storedOpen, int storedDelay, bool delayNotified)
    {
        using var player = Start();
        Run(player, "autoplay", $"{{ 'open': '{open}', 'delay': '{delay}' }}");

        Assert.Equal(storedOpen, (int)GameDb.Get("sys.env.autoplay.1", false)!);
        Assert.Equal(storedDelay, (int)GameDb.Get("sys.env.autoplayDelay.1", false)!);
        var expected = delayNotified ? new[] { "sys.env.autoplay.1", "sys.env.autoplayDelay.1" } : new[] { "sys.env.autoplay.1" };
        Assert.Equal(expected, _notified);
    }

    [Fact]
    public void CgOpen_unlocks_every_gallery_picture_until_it_is_set_back()
    {
        using var player = Start();
        Run(player, "cgOpen", "{ 'open': '1' }");
        Assert.Equal(1, (int)GameDb.Get("sys.env.cg.1", false)!);
        Assert.Equal(new[] { "sys.env.cg.1" }, _notified);
        // Picture 2 was never unlocked by itself, so the switch alone opens it, and setting the
        // switch back locks it again.
        Assert.True(new Cg().IsUnlock(2));

        Run(player, "cgOpen", "{ 'open': '0' }");
        Assert.False(new Cg().IsUnlock(2));
    }

    [Fact]
    public void EmptyCg_locks_the_picture_of_that_number_only()
    {
        using var player = Start();
        GameDb.SetCgUnlock("s1");
        GameDb.SetCgUnlock("f1");

        Run(player, "emptyCg", "{ 'key': '2' }");
        // There is no ninth picture; the command must pass over it without an error.
        Run(player, "emptyCg", "{ 'key': '9' }");

        Assert.True(new Cg().IsUnlock(1));
        Assert.False(new Cg().IsUnlock(2));
        // Locking changes the row's state and does not remove the row.
        Assert.Equal(2, new Cg().Get().Count);
        Assert.Empty(player.Log.Errors);
    }

    [Fact]
    public void EmptySave_deletes_that_slot_and_a_missing_slot_changes_nothing()
    {
        using var player = Start();
        // Writes the slots directly, without a save job and its wait.
        GameDb.Save("a", null);
        GameDb.Save("b", null);

        Run(player, "emptySave", "{ 'key': 'a' }");
        Run(player, "emptySave", "{ 'key': 'missing' }");

        Assert.Null(GameDb.HasSaveKey("a"));
        Assert.Equal(new[] { "b" }, new Save().Get().Select(r => (string)r["key"]!));
    }

    [Fact]
    public void Exit_asks_the_host_to_leave()
    {
        using var player = Start();
        Assert.False(player.Session.ExitRequested);
        // No save is pending, so the request arrives at once and no step is needed.
        Run(player, "exit");
        Assert.True(player.Session.ExitRequested);
    }

    [Fact]
    public void InitDb_starts_the_game_tables_from_their_defaults()
    {
        using var player = Start();
        GameDb.Set("db.base.flag.1", 5);
        Run(player, "initDb");
        Assert.Equal(0, (int)GameDb.Get("db.base.flag.1", false)!);
    }

    [Fact]
    public void Cg_replays_the_gallery_picture_and_the_scene_takes_no_more_events()
    {
        using var player = Start();
        // The scene is kept before the command, because player.Current is a different one after
        // the replay starts.
        var scene = player.Current;
        Run(player, "cg", "{ 'key': '2' }");
        player.Step(2);

        Assert.True(scene.stopAllEvents);
        Assert.True(player.App.isCgPlaying);
        // Picture 2 is the folder f1, so its child c1 is what plays.
        Assert.Equal(new[] { "s1", "c1" }, player.Scenes);
    }

    [Fact]
    public void Language_stores_the_code_and_notifies_the_language_path()
    {
        using var player = Start();
        Run(player, "language", "{ 'code': 'th' }");
        player.Step(2);

        Assert.Equal("th", GameDb.GetLanguage());
        Assert.Equal("th", I18n.locale);
        Assert.Equal(new[] { "sys.env.language.1" }, _notified);
        // Outside the language scene the new code takes effect in place, with no change of scene.
        Assert.Equal(new[] { "s1" }, player.Scenes);
    }

    [Fact]
    public void Language_chosen_in_the_language_scene_starts_the_game_again()
    {
        using var player = Start();
        player.RequestNext("language");
        player.Step(2);
        Assert.Equal("language", player.Current.GetId());

        Run(player, "language", "{ 'code': 'th' }");
        player.Step(2);

        // The same command given from the scene "language" goes back to the first scene.
        Assert.Equal(new[] { "s1", "language", "s1" }, player.Scenes);
        Assert.Equal("th", GameDb.GetLanguage());
    }

    [Fact]
    public void Reload_stops_the_audio_and_starts_again_even_from_a_scene_that_took_no_more_events()
    {
        using var player = Start();
        // Moving on to s2 first makes the restart visible as a return to s1.
        player.Click().Step(2);
        Assert.Equal("s2", player.Current.GetId());
        var music = Audio(player, "m", "music", "1");
        var voice = Audio(player, "v", "voice", "1");
        // A scene in this state normally takes no more events; reload has to work regardless.
        player.Current.stopAllEvents = true;

        Run(player, "reload");
        player.Step(2);

        Assert.Equal(new[] { "s1", "s2", "s1" }, player.Scenes);
        Assert.Equal(new[] { "stop" }, music.Calls);
        Assert.Equal(new[] { "stop" }, voice.Calls);
    }
}
