/*
 * Runs save, load and exit jobs on a headless player and checks the slot tables, the "sys" file on
 * disk and the state of the running game. A test starts the two-scene story with Start, issues
 * jobs with Run and then advances the player's clock, because a save is not finished when its job
 * returns. Tables, log and audio are read back through static members such as GameDb,
 * LocalDb.Singleton and PlayerApp.audios, so a player must be started before they mean anything.
 * The capture classes at the end take the place of the screen capture where a test needs a known
 * picture, a broken one or none.
 */
using Newtonsoft.Json.Linq;
using Render.App;
using Render.Database;
using Render.Database.SystemTables;
using Render.Scenes;
using Render.Scenes.Jobs;
using Render.Structs.Game;
using Render.Tests.Scenes;
using SkiaSharp;
using Tandrel.Engine.Services;
using Tandrel.Engine.Storage;
using Tandrel.Engine.Ui;
using Tandrel.Render.Tests.Support;
using GameDb = Render.Models.Db.Db;
using PlayerApp = Render.App.App;

namespace Render.Tests.Scenes.Jobs.SysJob;

public class SaveLoadTests : IDisposable
{
    // The test's own scope: what it registers or sets reaches its games only.
    private readonly ServiceScope _scope = ServiceScope.Begin("test");

    /// <summary>
    /// xUnit builds a new instance for each test case and disposes it afterwards, so the scope
    /// opened by the field ends with its test.
    /// </summary>
    public void Dispose() => _scope.Dispose();

    /// <summary>
    /// Scene s1 carries a title and s2 a content text, so a log row can be told apart by scene; a
    /// click leads from s1 to s2. The plugins are declared here but show up only after a test runs
    /// their "open" job.
    /// </summary>
    private static readonly string Story = Stories.With(
        "{ 'uuid': 's1', 'type': 'default', 'seq': 0, 'elements': [ { '_cid': 't1', 'type': 'text', 'for': 'title', 'text': 'Hello' } ] }," +
        "{ 'uuid': 's2', 'type': 'default', 'seq': 1, 'elements': [ { '_cid': 't2', 'type': 'text', 'for': 'content', 'text': 'Second' } ] }",
        Stories.FlagTable + ", 'plugins': [ { 'id': 'menu', 'uuid': 'pm', 'type': 'stay' }, { 'id': 'options', 'uuid': 'po', 'type': 'stay' } ]");

    /// <summary>
    /// Two players given the same dataFolder share their stored data, which is how the restart is
    /// tested. The two steps leave the player in s1.
    /// </summary>
    private static HeadlessPlayer Start(string? dataFolder = null)
    {
        var player = new HeadlessPlayer(Story, dataFolder);
        // Loading builds audio from stored records; this registration is what makes the rebuilt
        // objects StandInAudio, which the load test asserts.
        StandInAudio.Register(player.App.Kinds);
        return player.Start().Step(2);
    }

    /// <summary>
    /// The job text is JSON in single quotes, so a key must not contain a quote. The task has to be
    /// complete on return: the save's wait runs on in the player's frames, not in the task, and
    /// callers must advance time themselves.
    /// </summary>
    private static void Run(HeadlessPlayer player, string command, string key, GeScene? scene = null)
    {
        var job = Documents.ReadRecord<Job>("{ 'type': 'sys', 'command': '" + command + "', 'args': { 'key': '" + key + "' } }");
        Assert.True(GeJobFactory.RunJobAsync(scene ?? player.Current, job).IsCompletedSuccessfully);
    }

    private static int Flag => (int)GameDb.Get("db.base.flag.1", false)!;

    /// <summary>
    /// A row counts as a title only if its title is a JSON string; a missing or null one falls
    /// through to the content. After s1 and s2 this gives "Hello", "Second".
    /// </summary>
    private static List<string?> LogTexts() =>
        new GameLog().Get().Select(r => r["title"] is JValue { Type: JTokenType.String } title ? (string?)title : (string?)r["content"]).ToList();

    /// <summary>
    /// Reads the file itself and not the tables in memory, so a slot that was never flushed would
    /// make the caller fail.
    /// </summary>
    private static JObject SysFileOnDisk() => JObject.Parse(File.ReadAllText(LocalDb.Singleton.PathOf("sys")));

    [Fact]
    public void A_slot_is_stored_and_written_to_disk_once_the_picture_has_had_its_half_second()
    {
        using var player = Start();
        player.Ui.ClearColor = new UiColor(0, 0.5f, 1, 1);
        GameDb.Set("db.base.flag.1", 7);
        Run(player, "save", "1");

        // The two runs bracket the half second: at 0.45 the slot must still be missing, at about
        // 0.55 it must be there.
        player.RunFor(0.45);
        Assert.Null(GameDb.HasSaveKey("1"));
        player.RunFor(0.1);

        var slot = GameDb.HasSaveKey("1")!;
        Assert.Equal("s1", (string?)slot["currentSceneUuid"]);
        // The row that the path db.base.flag.1 calls 1 is element 0 of the stored array.
        Assert.Equal(7, (int)slot["app"]!["db"]!["base"]![0]!["flag"]!);
        var onDisk = (JArray)SysFileOnDisk()["save"]!;
        Assert.Equal("1", (string?)Assert.Single(onDisk)["key"]);
        using var picture = SKBitmap.Decode(Convert.FromBase64String((string)slot["snapshot"]!));
        // A fifth of 1920 by 1080 is 384 by 216.
        Assert.Equal((384, 216), (picture.Width, picture.Height));
        // The screen behind the scene's faint veil, colour for colour.
        var centre = picture.GetPixel(192, 108);
        // The clear colour 0, 0.5, 1 is about 0, 128, 255 in bytes. The upper limit of 252 for
        // blue demands that the veil has dimmed it slightly.
        Assert.InRange(centre.Red, 0, 8);
        Assert.InRange(centre.Green, 115, 130);
        Assert.InRange(centre.Blue, 238, 252);
        Assert.False(File.Exists(Path.Combine(DataFolder.Path, "screenshot")));
        Assert.Empty(player.Log.Errors);
    }

    [Fact]
    public void Two_saves_close_together_each_keep_their_picture()
    {
        using var player = Start();
        player.Ui.ClearColor = new UiColor(0, 0.5f, 1, 1);
        Run(player, "save", "1");
        // Two frames are far less than the half second, so the first save is still waiting when
        // the second begins and both pictures are pending together.
        player.Step(2);
        Run(player, "save", "2");

        player.RunFor(0.6);

        foreach (var key in new[] { "1", "2" })
        {
            var snapshot = (string?)GameDb.HasSaveKey(key)!["snapshot"];
            using var picture = SKBitmap.Decode(Convert.FromBase64String(snapshot!));
            Assert.Equal((384, 216), (picture.Width, picture.Height));
        }
        Assert.Empty(player.Log.Errors);
        // The wildcard also catches names that merely begin with "screenshot", so no pending
        // picture may be left behind under a longer name.
        Assert.Empty(Directory.EnumerateFiles(DataFolder.Path, "screenshot*"));
    }

    [Fact]
    public void Load_restores_the_tables_the_log_the_scene_and_the_music_playing_at_the_save()
    {
        using var player = Start();
        var music = new StandInAudio(player.Current, new Element { _cid = "bgm", type = "music", url = "bgm.mp3" });
        var sound = new StandInAudio(player.Current, new Element { _cid = "sfx", type = "sound" });
        // A stopped sound must be left out of the slot's list, and loading must not create a
        // second "sfx".
        sound._isPlaying = false;
        GameDb.Set("db.base.flag.1", 7);
        Run(player, "save", "1");
        player.RunFor(0.6);
        var snapshot = (string?)GameDb.HasSaveKey("1")!["snapshot"];
        Assert.Equal(new[] { "bgm" }, ((JArray)GameDb.HasSaveKey("1")!["sounds"]!).Select(s => (string?)s["_cid"]));

        // Flag, music, scene and log all move on after the save, so each value checked after the
        // load differs from what the game held just before it.
        GameDb.Set("db.base.flag.1", 9);
        music._isPlaying = false;
        player.Click().Step(2);
        Assert.Equal(("s2", 2), (player.Current.GetId(), LogTexts().Count));

        Run(player, "load", "1");
        player.Step(3);

        // Loading enters s1 as a new scene, so it is appended to the history and does not rewind
        // it.
        Assert.Equal(new[] { "s1", "s2", "s1" }, player.Scenes);
        Assert.True(player.Current.isLoadByRecord);
        Assert.Equal(7, Flag);
        Assert.Equal(new[] { "Hello" }, LogTexts());
        // The old music object is told to stop even though it was already marked as not playing;
        // the slot's record then yields a new object with the same id and url.
        Assert.Equal(new[] { "stop" }, music.Calls);
        var again = Assert.IsType<StandInAudio>(Assert.Single(PlayerApp.audios, a => a.GetId() == "bgm"));
        Assert.NotSame(music, again);
        Assert.Equal("bgm.mp3", again.GetConfig().url);
        Assert.DoesNotContain(PlayerApp.audios, a => a.GetId() == "sfx" && !ReferenceEquals(a, sound));
        // Loading must leave the stored picture as it was.
        Assert.Equal(snapshot, (string?)GameDb.HasSaveKey("1")!["snapshot"]);
        Assert.Empty(player.Log.Errors);
    }

    [Fact]
    public void A_slot_survives_a_restart_of_the_game_on_the_same_data_folder()
    {
        using var data = new TempFolder();
        // The first player is disposed before the second starts, so anything the second one knows
        // must come from the folder.
        using (var first = Start(data.Path))
        {
            first.Click().Step(2);
            GameDb.Set("db.base.flag.1", 7);
            Run(first, "save", "1");
            first.RunFor(0.6);
        }

        using var second = Start(data.Path);
        // A new game begins with the default flag, which proves that the 7 seen later comes from
        // the slot.
        Assert.Equal(0, Flag);
        Run(second, "load", "1");
        second.Step(3);

        Assert.Equal(new[] { "s1", "s2" }, second.Scenes);
        Assert.Equal(7, Flag);
        Assert.Equal(new[] { "Hello", "Second" }, LogTexts());
        Assert.Empty(second.Log.Errors);
    }

    [Fact]
    public void The_picture_is_taken_without_the_plugins_but_the_options_which_show_again_after_the_wait()
    {
        using var player = Start();
        player.RunPluginJob("menu", "open");
        player.RunPluginJob("options", "open");
        player.Step(2);
        var capture = new RecordingCapture(player.App, 40, 20);
        player.App.ScreenCapture = capture;

        // The menu plugin is passed as the scene, as if the player had pressed save inside it.
        Run(player, "save", "2", player.App.FindPluginByUuid("menu"));
        // The capture has already happened when Run returns; the wait comes after it. The menu was
        // hidden at that moment while the options stayed visible, and the menu remains hidden
        // until the wait is over.
        Assert.Equal(new[] { "menu:False options:True" }, capture.Seen);
        Assert.False(player.App.FindPluginByUuid("menu")!.GetRootGameObject()!.ActiveSelf);

        player.RunFor(0.6);
        Assert.All(player.App.plugins, p => Assert.True(p.GetRootGameObject()!.ActiveSelf));
        // The capture's own picture, brought to a fifth of the screen.
        using var picture = SKBitmap.Decode(Convert.FromBase64String((string)GameDb.HasSaveKey("2")!["snapshot"]!));
        Assert.Equal((384, 216), (picture.Width, picture.Height));
        var centre = picture.GetPixel(192, 108);
        // Teal is 0, 128, 128, and the ranges allow 8 either way for scaling and encoding.
        Assert.InRange(centre.Red, 0, 8);
        Assert.InRange(centre.Green, 120, 136);
        Assert.InRange(centre.Blue, 120, 136);
    }

    [Fact]
    public void Closing_the_menu_that_saved_does_not_lose_the_save()
    {
        using var player = Start();
        player.RunPluginJob("menu", "open");
        player.Step(2);

        Run(player, "save", "3", player.App.FindPluginByUuid("menu"));
        // Closes the scene the job was started from while its save is still waiting, so the
        // remaining work must not depend on that scene being alive.
        player.RunPluginJob("menu", "close");
        player.RunFor(0.6);

        Assert.Empty(player.App.plugins);
        Assert.NotNull(GameDb.HasSaveKey("3"));
        Assert.Equal("3", (string?)Assert.Single((JArray)SysFileOnDisk()["save"]!)["key"]);
    }

    [Fact]
    public void Leaving_right_after_a_save_waits_until_the_slot_is_on_disk()
    {
        using var player = Start();
        Run(player, "save", "6");
        var exit = Documents.ReadRecord<Job>("{ 'type': 'sys', 'command': 'exit' }");
        // The exit job returns at once, but the request to the host is held back until the pending
        // save has been written.
        Assert.True(GeJobFactory.RunJobAsync(player.Current, exit).IsCompletedSuccessfully);

        player.RunFor(0.45);
        Assert.False(player.Session.ExitRequested);
        player.RunFor(0.1);

        Assert.True(player.Session.ExitRequested);
        Assert.Equal("6", (string?)Assert.Single((JArray)SysFileOnDisk()["save"]!)["key"]);
    }

    /// <summary>
    /// None leaves the player without a capture, Junk writes text in place of an image and Silent
    /// writes no file. The enum is public because a public test method takes it as a parameter.
    /// </summary>
    public enum CaptureKind
    {
        None,
        Junk,
        Silent,
    }

    /// <summary>
    /// The rows hold just the beginning of the expected error, since the rest can contain a path or
    /// library text.
    /// </summary>
    [Theory]
    [InlineData(CaptureKind.None, "CaptureScreenshot: this player cannot capture the screen")]
    [InlineData(CaptureKind.Junk, "The screenshot of save slot 4 cannot be read: The screenshot ")]
    [InlineData(CaptureKind.Silent, "The screenshot of save slot 4 cannot be read: Could not find file")]
    public void Without_a_readable_picture_the_slot_keeps_the_default_one(CaptureKind kind, string error)
    {
        using var player = Start();
        // A picture left by an earlier save must not stand in for this one.
        File.WriteAllBytes(Path.Combine(DataFolder.Path, "screenshot"), new RecordingCapture(player.App, 10, 10).Png());
        player.App.ScreenCapture = kind switch
        {
            CaptureKind.Junk => new WritingCapture("not a picture"),
            // A window that fails to read its screen writes nothing.
            CaptureKind.Silent => new WritingCapture(null),
            _ => null,
        };

        Run(player, "save", "4");
        player.RunFor(0.6);

        Assert.Equal(GameDb.DefaultSnapshot, (string?)GameDb.HasSaveKey("4")!["snapshot"]);
        Assert.StartsWith(error, Assert.Single(player.Log.Errors));
    }

    [Fact]
    public void Loading_a_slot_that_does_not_exist_only_says_so()
    {
        using var player = Start();
        // Playing music is set up so that a stop sent by mistake would appear in its Calls.
        var music = new StandInAudio(player.Current, new Element { _cid = "bgm", type = "music" });
        GameDb.Set("db.base.flag.1", 7);

        Run(player, "load", "9");
        player.Step(3);

        Assert.Contains("s1 have no load record, not found key=9", player.Log.Debugs);
        Assert.Equal(new[] { "s1" }, player.Scenes);
        Assert.Equal(7, Flag);
        Assert.Empty(music.Calls);
    }

    [Fact]
    public void A_slot_whose_audio_list_is_damaged_still_loads_its_scene()
    {
        using var player = Start();
        player.Click().Step(2);
        Run(player, "save", "5");
        player.RunFor(0.6);
        // The null and the 3 are unreadable as audio records. The good record stands last, so it
        // is created only if loading carries on past the bad ones.
        new Save().UpdateOne(new DbRow { ["key"] = "5" }, new DbRow { ["sounds"] = new JArray(JValue.CreateNull(), 3, new JObject { ["type"] = "music", ["_cid"] = "m", ["url"] = "m.mp3" }) });

        Run(player, "load", "5");
        player.Step(3);

        Assert.Equal(new[] { "s1", "s2", "s2" }, player.Scenes);
        Assert.Single(PlayerApp.audios, a => a.GetId() == "m");
        Assert.Contains(player.Log.Errors, e => e.StartsWith("An audio record of save slot 5 cannot be read", StringComparison.Ordinal));
    }

    /// <summary>
    /// The first value is JSON in single quotes, turned into double quotes before parsing. A stored
    /// null is reported as an empty scene name.
    /// </summary>
    [Theory]
    [InlineData("'gone'", "gone")]
    [InlineData("null", "")]
    public void A_slot_whose_scene_the_game_no_longer_has_is_not_loaded_and_the_game_plays_on(string storedScene, string named)
    {
        using var player = Start();
        Run(player, "save", "5");
        player.RunFor(0.6);
        new Save().UpdateOne(new DbRow { ["key"] = "5" }, new DbRow { ["currentSceneUuid"] = JToken.Parse(storedScene.Replace('\'', '"')) });
        GameDb.Set("db.base.flag.1", 9);

        Run(player, "load", "5");
        player.Step(3);

        Assert.Equal("Save slot 5 cannot be loaded: its scene \"" + named + "\" is not in this game.", Assert.Single(player.Log.Errors));
        // The flag keeps its 9, so the scene must be checked before the slot's tables replace the
        // current ones.
        Assert.Equal(9, Flag);
        player.Click().Step(2);
        Assert.Equal(new[] { "s1", "s2" }, player.Scenes);
    }

    /// <summary>Writes a plain picture of its own size and records which plugins were showing at that moment.</summary>
    private sealed class RecordingCapture(PlayerApp app, int width, int height) : IScreenCapture
    {
        public List<string> Seen { get; } = new();

        public void Capture(string path)
        {
            // One entry is added per capture, so comparing the whole list also proves that a
            // single capture took place.
            Seen.Add(string.Join(" ", app.plugins.Select(p => p.GetId() + ":" + p.GetRootGameObject()!.ActiveSelf)));
            File.WriteAllBytes(path, Png());
        }

        /// <summary>
        /// PNG is lossless, so the teal reaches the scaler unchanged.
        /// </summary>
        public byte[] Png()
        {
            using var bitmap = new SKBitmap(width, height);
            bitmap.Erase(SKColors.Teal);
            using var data = bitmap.Encode(SKEncodedImageFormat.Png, 100);
            return data.ToArray();
        }
    }

    private sealed class WritingCapture(string? text) : IScreenCapture
    {
        public void Capture(string path)
        {
            // With null no file appears at all, so the reader meets a missing file and not an
            // empty one.
            if (text != null)
                File.WriteAllText(path, text);
        }
    }
}
