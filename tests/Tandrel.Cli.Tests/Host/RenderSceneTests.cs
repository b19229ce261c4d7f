/*
 * Runs the player's start-up scene on a StartUpRig and checks the hidden system overlay, the
 * loading screen, the ways a game can start, and the saving when it pauses or ends. A test first
 * puts an archive in the built-in folder with PackStory or hands a game over with
 * RenderScene.Init, then calls Scene.Start and steps frames. After that it looks at the rig's
 * state, errors, data folder and recorded shell calls. Calls into the game itself are wrapped in
 * session.Services.Enter().
 */
using System.IO.Compression;
using Newtonsoft.Json.Linq;
using Render.Models;
using Render.Views;
using Render.Views.Loading;
using Tandrel.Cli.Tests.Support;
using Tandrel.Engine.Input;
using Tandrel.Engine.Storage;
using Tandrel.Host;

namespace Tandrel.Cli.Tests.Host;

public class RenderSceneTests
{
    /// <summary>
    /// Attributes take only constants, so the theory names each sequence here and the switch in the
    /// test turns the name into taps.
    /// </summary>
    public enum Sequence
    {
        FourCornerTapsAndAPress,
        ThreeCornerTapsAndATapElsewhere,
        FourCornerTapsAndAPressAfterAPause,
        FourCornerTapsSlowly,
        FourTapsElsewhereAndAPress,
    }

    [Theory]
    [InlineData(Sequence.FourCornerTapsAndAPress, true)]
    [InlineData(Sequence.ThreeCornerTapsAndATapElsewhere, false)]
    [InlineData(Sequence.FourCornerTapsAndAPressAfterAPause, false)]
    [InlineData(Sequence.FourCornerTapsSlowly, false)]
    [InlineData(Sequence.FourTapsElsewhereAndAPress, false)]
    public void Corner_taps_show_the_overlay_only_when_quick_and_in_the_corner(Sequence sequence, bool shows)
    {
        using var rig = new StartUpRig();
        rig.Scene.Start();
        switch (sequence)
        {
            case Sequence.FourCornerTapsAndAPress:
                // Only the four taps have to hit the corner; the press that follows may land
                // elsewhere.
                rig.CornerTaps(4).Tap(900, 500);
                break;
            case Sequence.ThreeCornerTapsAndATapElsewhere:
                // Five quick presses as well, but the fourth misses the corner, so the number of
                // presses alone is not enough.
                rig.CornerTaps(3).Tap(900, 500).RunFor(0.1).Tap(900, 500);
                break;
            case Sequence.FourCornerTapsAndAPressAfterAPause:
                // The corner taps are right, but 0.6 seconds before the last press is too long.
                rig.CornerTaps(4).RunFor(0.6).Tap(900, 500);
                break;
            case Sequence.FourCornerTapsSlowly:
                // Here every press is in the corner, and the pause of 0.6 seconds between them is
                // what breaks the sequence.
                rig.CornerTaps(4, secondsApart: 0.6).Tap(20, 1060);
                break;
            case Sequence.FourTapsElsewhereAndAPress:
                // These taps are level with the corner but at x 150 lie outside it, so the last
                // press at x 20 is the first to hit it.
                for (var i = 0; i < 4; i++)
                    rig.Tap(150, 1060).RunFor(0.1);
                rig.Tap(20, 1060);
                break;
        }

        Assert.Equal(shows, rig.Scene.debugMode);
        Assert.Equal(shows, rig.Scene.OverlayShowing);
    }

    [Fact]
    public void The_press_after_the_overlay_showed_hides_it()
    {
        using var rig = new StartUpRig();
        rig.Scene.Start();
        rig.CornerTaps(4).Tap(900, 500);
        Assert.True(rig.Scene.OverlayShowing);

        // One press is enough to hide the overlay, and it need not be in the corner.
        rig.RunFor(0.3).Tap(900, 500);

        Assert.False(rig.Scene.OverlayShowing);
    }

    /// <summary>
    /// A key that does not fit empties what was typed so far. In KIXVOR the X clears KI and the
    /// rest collects as VOR, which is not the code. In AKIVOR the A is dropped and the whole code
    /// follows. In KIVORA the A after the code clears it, and the overlay ends up hidden.
    /// </summary>
    [Theory]
    [InlineData("KIVOR", true, "KIVOR")]
    [InlineData("KIX", false, "")]
    [InlineData("KIXVOR", false, "VOR")]
    [InlineData("AKIVOR", true, "KIVOR")]
    [InlineData("KIVORA", false, "")]
    public void Typing_the_code_shows_the_overlay_and_another_key_resets_it(string typed, bool shows, string kept)
    {
        using var rig = new StartUpRig();
        rig.Scene.Start();

        // Maps a letter to its key by distance from A: K is 10 letters on, so it becomes Key.A +
        // 10. This needs capitals, and letter keys that follow one another in the enum.
        rig.Type(typed.Select(c => (Key)(Key.A + (c - 'A'))).ToArray());

        Assert.Equal(shows, rig.Scene.OverlayShowing);
        Assert.Equal(kept, rig.Scene.keydownStr);
    }

    [Fact]
    public void The_overlay_reads_white_on_dark_with_the_core_and_game_details()
    {
        using var rig = new StartUpRig();
        using var game = GameSource.Open(Fixtures.Story);
        // Handing over the document together with its archive lets the game start without a
        // built-in one.
        RenderScene.Init(rig.State, game.ReadRoot(), game.Archive);
        rig.Scene.version = "1.2.3";
        rig.Scene.platform = "linux";
        rig.Scene.Start();
        rig.Step();

        rig.Type(Key.K, Key.I, Key.V, Key.O, Key.R);

        var label = rig.Scene.OverlayLabel;
        // Times that nobody set leave their line in place with nothing after the colon, so the
        // layout stays the same.
        Assert.Equal("SYSTEM INFO\n\nCoreVersion: 1.2.3 (Platform: linux)\nCoreUpdateTime: \nBuildTime: \nAppUpdateTime: \nAppName: Two scenes\n", label.Text);
        Assert.Equal(Engine.Ui.UiColor.White, label.Color);
        Assert.Equal(48, label.FontSize);
        var box = label.Node.Parent!;
        Assert.Equal(new System.Numerics.Vector2(1400, 600), box.Size);
        // Drawn: the label's box starts at the top-left corner of the screen.
        var corners = box.ScreenCorners();
        Assert.Equal(0, corners.Min(c => c.X), 3);
        Assert.Equal(0, corners.Min(c => c.Y), 3);
    }

    /// <summary>
    /// The percentage has up to two decimals and drops those it does not need: 0.3333 gives 33.33%,
    /// while 0.5 gives plain 50%.
    /// </summary>
    [Theory]
    [InlineData(0.5f, "50%")]
    [InlineData(1f, "100%")]
    [InlineData(0f, "0%")]
    [InlineData(0.3333f, "33.33%")]
    public void Loading_progress_shows_on_the_bar_and_as_a_percentage(float progress, string text)
    {
        using var rig = new StartUpRig();

        rig.Scene.SetLoadingProgress(progress);

        Assert.Equal(text, rig.Scene.loadingText.Text);
        Assert.Equal(progress, rig.Scene.loadingBar.Value, 4);
    }

    [Fact]
    public void Without_a_game_or_a_built_in_archive_the_loading_screen_stays_with_the_message()
    {
        using var rig = new StartUpRig();

        rig.Scene.Start();
        rig.Step(5);

        Assert.Contains(RenderScene.NoGameMessage, rig.Errors);
        Assert.True(rig.Scene.loading.ActiveInHierarchy);
        Assert.False(rig.State.playing);
        Assert.Null(rig.Scene.Session);
        // The path is filled in even though no file is there, so it does not tell whether an
        // archive was found.
        Assert.Equal(Path.Combine(rig.BuiltIn.Path, "android.ab"), rig.State.assetBundleLocalPath);
        Assert.Equal(new[] { "fps 30" }, rig.Shell.Calls);
    }

    [Fact]
    public void The_built_in_archive_plays_and_the_loading_screen_goes_when_the_first_scene_shows()
    {
        using var rig = new StartUpRig();
        // The archive must have this name in the built-in folder, which is where the start looks
        // when no game was handed over.
        PackStory(rig.BuiltIn.File("android.ab"));

        rig.Scene.Start();
        rig.Step(3);

        Assert.True(rig.State.playing);
        Assert.False(rig.Scene.loading.ActiveInHierarchy);
        Assert.Equal("100%", rig.Scene.loadingText.Text);
        Assert.Equal(1, rig.Scene.Session!.ScenesStarted);
    }

    [Fact]
    public void An_archive_without_a_game_document_leaves_the_loading_screen_and_nothing_to_save()
    {
        using var rig = new StartUpRig();
        // A valid archive whose one entry is not the game document. The using block closes it
        // before the start reads it.
        using (var zip = System.IO.Compression.ZipFile.Open(rig.BuiltIn.File("android.ab"), System.IO.Compression.ZipArchiveMode.Create))
            zip.CreateEntry("Assets/AssetBundleResources/other.txt");

        rig.Scene.Start();
        rig.Step();
        // A pause would save the tables of a running game; after the failed start it must neither
        // throw nor write a file.
        rig.Scene.OnApplicationPause(true);

        Assert.True(rig.Scene.loading.ActiveInHierarchy);
        Assert.False(rig.State.playing);
        Assert.Contains(rig.Errors, e => e.StartsWith("The game cannot be started:", StringComparison.Ordinal));
        Assert.Empty(Directory.GetFiles(rig.Data.Path));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Pause_and_resume_save_the_system_tables_only_while_a_game_plays(bool playing)
    {
        using var rig = new StartUpRig();
        if (playing)
            PackStory(rig.BuiltIn.File("android.ab"));
        rig.Scene.Start();
        rig.Step(2);
        // Without this check, a file written at the start could pass for the one the pause is
        // meant to write.
        if (playing)
            Assert.False(File.Exists(rig.SysFile("cli-story")), "nothing is saved before the pause");

        rig.Scene.OnApplicationPause(true);

        Assert.Equal(playing, File.Exists(rig.SysFile("cli-story")));
        // The count covers the whole folder, so no temporary file may be left beside the saved
        // one, and nothing at all when no game plays.
        Assert.Equal(playing ? 1 : 0, Directory.GetFiles(rig.Data.Path).Length);
    }

    [Fact]
    public void The_game_leaving_saves_and_quits_when_not_started_by_the_store()
    {
        using var rig = new StartUpRig();
        PackStory(rig.BuiltIn.File("android.ab"));
        rig.Scene.Start();
        rig.Step(2);
        var session = rig.Scene.Session!;

        using (session.Services.Enter())
            session.App.OnExit();

        Assert.True(File.Exists(rig.SysFile("cli-story")));
        Assert.False(rig.State.playing);
        Assert.Null(rig.State.bundle);
        Assert.True(session.ExitRequested);
        // The shell is told to quit and not to load another scene, which is what sets this way out
        // apart from the return to the store.
        Assert.Equal(new[] { "fps 30", "quit" }, rig.Shell.Calls);
    }

    [Fact]
    public void The_game_leaving_goes_back_to_the_store_when_it_started_the_game()
    {
        using var rig = new StartUpRig();
        using var game = GameSource.Open(Fixtures.Story);
        var archive = game.Archive;
        // The archive goes in by itself, with an empty options object and no document, and
        // playByPlatform marks the store as the one that started the game.
        RenderScene.Init(rig.State, new JObject(), null, archive, playByPlatform: true);
        rig.Scene.Start();
        rig.Step(2);
        var session = rig.Scene.Session!;

        using (session.Services.Enter())
            session.App.OnExit();
        // The checks on the closed session come one frame after the exit, so it need not be
        // disposed inside OnExit, which still runs within its services.
        rig.Step();

        Assert.True(File.Exists(rig.SysFile("cli-story")));
        Assert.True(session.Services.IsDisposed);
        Assert.Null(rig.State.app);
        Assert.Equal(new[] { "fps 30", "load Platform", "windowed 1920x1080" }, rig.Shell.Calls);
    }

    [Fact]
    public void A_second_hand_over_while_a_game_plays_is_ignored()
    {
        using var rig = new StartUpRig();
        PackStory(rig.BuiltIn.File("android.ab"));
        rig.Scene.Start();
        rig.Step();
        var bundle = rig.State.bundle;

        // This hand-over differs from the running game in its options and in the store flag, so
        // the assertions on both would show it if even part of it were taken over.
        RenderScene.Init(rig.State, new JObject { ["resourceBaseUrl"] = "http://127.0.0.1:1" }, new JObject(), null, true);
        rig.Scene.Start();

        Assert.Same(bundle, rig.State.bundle);
        Assert.Null(rig.State.options);
        Assert.False(rig.State.isPlatform);
        Assert.Equal(1, rig.Scene.Session!.ScenesStarted);
    }

    [Fact]
    public void A_handed_over_document_without_an_address_or_archive_does_not_start()
    {
        using var rig = new StartUpRig();
        // The options hold a width but no resourceBaseUrl, and the archive is null, so the
        // document has nowhere to take its resources from.
        RenderScene.Init(rig.State, new JObject { ["width"] = 1920 }, JObject.Parse(File.ReadAllText(Path.Combine(Fixtures.Story, "game.json"))), null, true);

        rig.Scene.Start();

        Assert.Contains(RenderScene.NoGameMessage, rig.Errors);
        Assert.Null(rig.Scene.Session);
    }

    [Fact]
    public void The_game_gets_the_fast_forward_ring_and_the_busy_indicator()
    {
        using var rig = new StartUpRig();
        PackStory(rig.BuiltIn.File("android.ab"));
        rig.Scene.Start();
        rig.Step();
        var session = rig.Scene.Session!;

        // Overlays is read inside the session's services because the game's own code sees it from
        // there.
        using (session.Services.Enter())
        {
            Assert.IsType<LoadingCycle>(Overlays.LoadingCycle);
            Assert.NotNull(Overlays.PopupLoadingDisplay);
        }
        Assert.NotNull(rig.Ui.Screen.Find("LoadingView/LoadingCycle(Clone)/Tip"));
    }

    [Fact]
    public void The_empty_scene_loads_the_player_at_once_and_once_more_after_three_seconds()
    {
        var shell = new RecordingShell();
        var empty = new EmptyScene(shell);

        empty.Start();
        // 89 frames of a thirtieth of a second come to 2.97 seconds, just short of the second
        // load. The 60 frames that follow bring it to 4.97 seconds and must add one load, not
        // several.
        for (var i = 0; i < 89; i++)
            empty.Update(1f / 30);
        Assert.Equal(new[] { "load Render" }, shell.Calls);
        for (var i = 0; i < 60; i++)
            empty.Update(1f / 30);

        Assert.Equal(new[] { "load Render", "load Render" }, shell.Calls);
    }

    [Fact]
    public void Loading_the_scene_again_while_a_game_plays_keeps_the_game_and_one_frame()
    {
        using var rig = new StartUpRig();
        PackStory(rig.BuiltIn.File("android.ab"));
        rig.Scene.Start();
        rig.Step();
        var session = rig.Scene.Session;

        // Start runs a second time on a scene that already has a game, as when the shell loads the
        // scene again. The session must stay the same object.
        rig.Scene.Start();
        rig.CornerTaps(4).Tap(900, 500);

        Assert.Same(session, rig.Scene.Session);
        // Run twice a frame, the taps would count double and the cool-down run out twice as fast.
        Assert.True(rig.Scene.OverlayShowing);
    }

    [Fact]
    public void Quitting_logs_and_saves_the_system_tables()
    {
        using var rig = new StartUpRig();
        PackStory(rig.BuiltIn.File("android.ab"));
        rig.Scene.Start();
        rig.Step(2);

        rig.Scene.OnApplicationQuit();

        Assert.True(File.Exists(rig.SysFile("cli-story")));
    }

    /// <summary>
    /// Packs the story's document under the entry name the start looks for. The archive is closed
    /// when the method returns, so it must have returned before the scene starts.
    /// </summary>
    private static void PackStory(string path)
    {
        using var zip = System.IO.Compression.ZipFile.Open(path, System.IO.Compression.ZipArchiveMode.Create);
        zip.CreateEntryFromFile(Path.Combine(Fixtures.Story, "game.json"), "Assets/AssetBundleResources/game.json");
    }
}
