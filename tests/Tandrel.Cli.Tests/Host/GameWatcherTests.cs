/*
 * Tests reloading a game while it plays, when files in its folder change. The nested Watched class
 * sets up a folder, a rig and a GameWatcher the way the host does; its Edit method rewrites a file
 * and runs the loop past the next poll, after which a test reads the scene, the texts, the
 * database or the watcher's message. Covered are reloads that keep the player's place, documents
 * that break and are mended, and files that must not cause a reload. The last two tests run the
 * command line with the watch option instead.
 */
using Newtonsoft.Json.Linq;
using Render.Models;
using Tandrel.Cli.Tests.Support;
using Tandrel.Host;
using GameDb = Render.Models.Db.Db;

namespace Tandrel.Cli.Tests.Host;

public class GameWatcherTests
{
    /// <summary>A game of scenes s1, s2, s3 (the first <paramref name="scenes"/> of them), each showing TEXT and its number.</summary>
    private static string Game(string text, int scenes = 3) => """
        {
          "app": { "uuid": "watched", "name": "Watched", "default_lang": "en" },
          "db": { "hero": { "type": "array", "items": { "type": "object", "properties": {
                    "id": { "type": "integer" }, "gold": { "type": "integer" } } },
                  "default": [ { "id": 1, "gold": 7 } ] } },
          "scenes": [ SCENES ]
        }
        """.Replace("SCENES", string.Join(", ", Enumerable.Range(1, scenes).Select(i => Scene.Replace("N", i.ToString()).Replace("TEXT", text))));

    /// <summary>
    /// Each capital N becomes the scene's number before TEXT is filled in, so the caller's text is
    /// never altered by that step. Scene 2 with "Hello" gets uuid s2, seq 2 and the text "Hello 2".
    /// </summary>
    private const string Scene = """
        { "uuid": "sN", "name": "Scene N", "type": "default", "seq": N,
          "elements": [ { "_cid": "tN", "type": "text", "text": "TEXT N", "style": { "left": "0", "top": "0", "width": "800", "height": "100" } } ] }
        """;

    /// <summary>
    /// Owns the folder, the rig and the watcher for one test. The constructor leaves the game three
    /// frames into its run, or waiting when the document could not be read.
    /// </summary>
    private sealed class Watched : IDisposable
    {
        /// <summary>
        /// Counts the edits so that each one gets a write time a minute after the one before.
        /// </summary>
        private int _edits;

        /// <summary>Plays the document as the host does; one that cannot be read is waited for.</summary>
        public Watched(string document, string? startAt = null, bool withBuiltInGame = false)
        {
            File.WriteAllText(Folder.File("game.json"), document);
            if (withBuiltInGame)
            {
                // Places a playable game where the rig looks for the built-in one, so a test can
                // show that it is not used in place of a broken document.
                using var zip = System.IO.Compression.ZipFile.Open(Rig.BuiltIn.File("android.ab"), System.IO.Compression.ZipArchiveMode.Create);
                System.IO.Compression.ZipFileExtensions.CreateEntryFromFile(zip, Path.Combine(Fixtures.Story, "game.json"), "Assets/AssetBundleResources/game.json");
            }
            string? problem = null;
            try
            {
                // Only a GameLoadException counts as a broken document; another exception fails
                // the test. The message is held back because the watcher does not exist yet.
                var source = GameSource.Open(Folder.Path);
                RenderScene.Init(Rig.State, source.ReadRoot(), source.Archive);
            }
            catch (GameLoadException e)
            {
                problem = "The game cannot be loaded: " + e.Message;
            }
            // Set before Scene.Start so that it applies to the first session. It is also what puts
            // a mended game at s2 when nothing could be played before.
            if (startAt != null)
                Rig.Scene.Prepare = session => session.App.StartSceneUuid = startAt;
            // The array names the run's own output files. Changes to them must not reload the
            // game, or a run writing its trace would keep restarting itself.
            Watcher = new GameWatcher(Rig.Loop, Rig.Ui, Rig.Scene, Folder.Path, new[] { Folder.File("trace.jsonl") });
            // Told before Scene.Start, so that the start already knows there is a game to wait
            // for.
            if (problem != null)
                Watcher.AwaitGame(problem);
            Rig.Scene.Start();
            Rig.Step(3);
        }

        public TempFolder Folder { get; } = new();

        public StartUpRig Rig { get; } = new();

        public GameWatcher Watcher { get; }

        /// <summary>
        /// Needs a running session. Tests of a game that never loaded look at Rig.Scene.Session,
        /// which is null then.
        /// </summary>
        public JObject State => Rig.Scene.Session!.DescribeState();

        /// <summary>
        /// Elements without a text give an empty string, so Contains can search the list without
        /// meeting null.
        /// </summary>
        public IEnumerable<string> Texts => State["elements"]!.Select(e => (string?)e["text"] ?? "");

        /// <summary>Rewrites a file of the game and plays on until the watcher has looked again.</summary>
        public Watched Edit(string name, string content)
        {
            var path = Folder.File(name);
            File.WriteAllText(path, content);
            // A later write time whatever the file system's clock resolution.
            File.SetLastWriteTimeUtc(path, new DateTime(2030, 1, 1, 0, 0, 0, DateTimeKind.Utc).AddMinutes(++_edits));
            // Runs a little longer than one polling interval, so at least one look at the folder
            // falls after the write.
            Rig.RunFor(GameWatcher.PollSeconds + 0.2);
            return this;
        }

        public void Dispose()
        {
            // The watcher goes first because it uses the rig's loop and scene, and the folder last
            // because both work with its files.
            Watcher.Dispose();
            Rig.Dispose();
            Folder.Dispose();
        }
    }

    [Fact]
    public void A_changed_document_plays_its_new_text_in_the_same_scene_with_the_database_kept()
    {
        using var watched = new Watched(Game("Hello"), startAt: "s2");
        Assert.Equal("s2", (string?)watched.State["scene"]);
        // The document's default is 7, so finding 9 after the reload proves that the value was
        // carried over from the running session.
        using (watched.Rig.Scene.Session!.Services.Enter())
            GameDb.Set("hero.gold", new JValue(9));

        watched.Edit("game.json", Game("Changed"));

        Assert.Null(watched.Watcher.Problem);
        Assert.Equal("s2", (string?)watched.State["scene"]);
        Assert.Contains("Changed 2", watched.Texts);
        Assert.Equal(9, (int)watched.State["db"]!["hero"]![0]!["gold"]!);
    }

    [Fact]
    public void A_scene_the_new_document_lacks_gives_way_to_the_nearest_earlier_one()
    {
        using var watched = new Watched(Game("Hello"), startAt: "s3");

        // The new document has only s1 and s2, so a player standing in s3 is moved to s2 and not
        // back to the beginning.
        watched.Edit("game.json", Game("Short", scenes: 2));

        Assert.Equal("s2", (string?)watched.State["scene"]);
        Assert.Contains("Short 2", watched.Texts);
    }

    [Fact]
    public void A_broken_document_shows_its_message_and_the_game_plays_on_until_it_is_mended()
    {
        using var watched = new Watched(Game("Hello"), startAt: "s3");
        // Kept to show by reference that a broken document does not replace the running session.
        var running = watched.Rig.Scene.Session;

        watched.Edit("game.json", "{ \"app\": ");

        Assert.StartsWith("The changed game cannot be loaded: ", watched.Watcher.Problem, StringComparison.Ordinal);
        Assert.True(watched.Watcher.MessageShowing);
        Assert.Equal(watched.Watcher.Problem, watched.Watcher.Message.Text);
        Assert.Same(running, watched.Rig.Scene.Session);
        // Plays on for ten frames with the message up, showing that the old game still runs behind
        // it.
        watched.Rig.Step(10);
        Assert.Contains("Hello 3", watched.Texts);

        watched.Edit("game.json", Game("Mended"));

        Assert.Null(watched.Watcher.Problem);
        Assert.False(watched.Watcher.MessageShowing);
        Assert.Contains("Mended 3", watched.Texts);
    }

    [Fact]
    public void A_document_broken_from_the_start_plays_nothing_and_says_why_until_it_is_mended()
    {
        // The built-in game does not stand in for it either.
        using var watched = new Watched("{ \"app\": ", startAt: "s2", withBuiltInGame: true);
        // Long enough for repeated polls of the unchanged file. The single entry expected in
        // Errors shows that the problem is not logged again each time.
        watched.Rig.RunFor(2);

        Assert.Null(watched.Rig.Scene.Session);
        Assert.StartsWith("The game cannot be loaded: ", watched.Watcher.Problem, StringComparison.Ordinal);
        Assert.True(watched.Watcher.MessageShowing);
        Assert.Equal(watched.Watcher.Problem, watched.Watcher.Message.Text);
        Assert.Equal(new[] { watched.Watcher.Problem }, watched.Rig.Errors);

        // A second document that is still cut short: a change alone must neither start a session
        // nor take the message away.
        watched.Edit("game.json", "{ \"app\": { \"uuid\": \"watched\" }, \"scenes\": [ { \"seq\": \"x\" ");
        Assert.Null(watched.Rig.Scene.Session);
        Assert.True(watched.Watcher.MessageShowing);

        watched.Edit("game.json", Game("Mended"));

        Assert.Null(watched.Watcher.Problem);
        Assert.False(watched.Watcher.MessageShowing);
        // A first start: the host's own preparation (here its start scene) applies.
        Assert.Equal("s2", (string?)watched.State["scene"]);
        Assert.Contains("Mended 2", watched.Texts);
        // No earlier session existed to carry values over, so the document's default of 7 applies.
        Assert.Equal(7, (int)watched.State["db"]!["hero"]![0]!["gold"]!);
    }

    [Theory]
    [InlineData("img/new.png", 1)]
    [InlineData("trace.jsonl", 0)]
    public void Any_file_of_the_folder_but_the_run_s_own_output_reloads_the_game(string name, int reloads)
    {
        using var watched = new Watched(Game("Hello"));
        // Needed for img/new.png, whose folder does not exist yet. For trace.jsonl it is the game
        // folder itself, and the call does nothing.
        Directory.CreateDirectory(Path.GetDirectoryName(watched.Folder.File(name))!);

        watched.Edit(name, "x");

        Assert.Equal(reloads, watched.Watcher.Reloads);
    }

    [Theory]
    // the limit, the reason the run ends
    [InlineData("--seconds", "1", "seconds")]
    [InlineData("--until-idle", null, "idle")]
    public void A_headless_watched_run_of_a_broken_game_keeps_its_limit_and_exits_3(string option, string? value, string reason)
    {
        // Waiting for a mended document must not keep a headless run alive for ever: either limit
        // still ends it, and the exit code still reports the load failure.
        using var data = new TempFolder();
        var args = new List<string> { "play", Fixtures.Broken, "--headless", "--watch", "--trace", "-", "--data-dir", data.Path, option };
        if (value != null)
            args.Add(value);

        var run = CommandLineRun.Of(args.ToArray());

        Assert.Equal(3, run.ExitCode);
        Assert.StartsWith("error: The game cannot be loaded: ", run.Error, StringComparison.Ordinal);
        Assert.Contains("broken.json", run.Error);
        Assert.DoesNotContain("bundle and gaomeData are null", run.Error);
        // The last trace line is the end event, which names the limit that stopped the run.
        var end = JObject.Parse(run.OutputLines[^1]);
        Assert.Equal(reason, (string?)end["reason"]);
    }

    [Fact]
    public void A_watched_run_that_sees_no_change_starts_and_ends_as_an_unwatched_one()
    {
        using var data = new TempFolder();
        var run = CommandLineRun.Of("play", Fixtures.Demo, "--headless", "--watch", "--seconds", "1", "--data-dir", data.Path,
            "--scene", "c1-shore", "--set", "story.keeper=Ada", "--state", "-");

        Assert.Equal(0, run.ExitCode);
        // Other text may precede the state on standard output here, so parsing starts at the first
        // brace.
        var state = JObject.Parse(run.Output[run.Output.IndexOf('{')..]);
        Assert.Equal("c1-shore", (string?)state["scene"]);
        // Shows that the value given with --set reached the scene's text in a watched run too.
        Assert.Contains("The storm rolls in. Ada climbs the tower stairs.", state["elements"]!.Select(e => (string?)e["text"]));
    }
}
