/*
 * Drives whole games through HeadlessPlayer, which runs short JSON stories frame by frame, and
 * checks how the app handles plugins, input, autoplay, settings and the store's popups. A test
 * usually starts a player, steps a frame so the first scene is ready, acts, and then reads what
 * was recorded: scenes reached, plugin events, log lines or the marks that 'mark' jobs leave in
 * TestJobs.Marks. Time moves only when a test steps or runs the player, so the delays can be
 * checked closely. Overlays, the platform name and event handlers are set outside the player, and
 * the tests that set them undo it in a finally block.
 */
using Render.App;
using Render.Scenes;
using Render.Views;
using Tandrel.Engine.Input;
using Tandrel.Engine.Loop;
using Tandrel.Render.Tests.Support;
using Render.Tests.Scenes;
using GameDb = Render.Models.Db.Db;
using Tandrel.Engine.Services;

namespace Render.Tests.App;

public class AppControllerTests : IDisposable
{
    // The test's own scope: what it registers or sets reaches its games only.
    private readonly ServiceScope _scope = ServiceScope.Begin("test");

    public void Dispose() => _scope.Dispose();

    /// <summary>
    /// Goes into a story as an extra top-level property; it defines two plugins that stay open
    /// until they are closed.
    /// </summary>
    private const string Plugins = "'plugins': [ { 'id': 'menu', 'uuid': 'pm', 'type': 'stay' }, { 'id': 'p2', 'uuid': 'pp', 'type': 'stay' } ]";

    [Fact]
    public void Plugins_open_once_stack_above_each_other_and_close()
    {
        using var player = new HeadlessPlayer(Stories.With("{ 'uuid': 's1', 'type': 'default', 'seq': 0 }", Plugins)).Start();
        player.Step();

        player.RunPluginJob("menu", "open");
        // Opening a plugin that is already open changes nothing: the list keeps one "menu" and
        // only one "menu:open" is recorded.
        player.RunPluginJob("menu", "open");
        player.RunPluginJob("p2", "open");
        Assert.Equal(new[] { "menu", "p2" }, player.App.plugins.Select(p => p.GetId()));
        // Stacking starts from a base of 10 and each new plugin goes one above the highest, so the
        // first gets 11 and the second 12.
        Assert.Equal(new[] { 11, 12 }, player.App.plugins.Select(p => p.GetSortingOrder()));
        Assert.Equal(12, player.App.GetPluginSortOrderMax(0));

        player.RunPluginJob("menu", "close");
        // The second close finds no open "menu" and leaves no second event.
        player.RunPluginJob("menu", "close");
        player.Step();
        Assert.Equal(new[] { "p2" }, player.App.plugins.Select(p => p.GetId()));
        Assert.Equal(new[] { "menu:open", "p2:open", "menu:close" }, player.PluginEvents);

        // An unknown id is logged as an error and does not throw, so a story that names a missing
        // plugin keeps running.
        player.RunPluginJob("nope", "open");
        Assert.Contains("RunPluginJob not found plugin: nope", player.Log.Errors);
    }

    [Fact]
    public void The_optional_advertisement_and_language_plugins_are_offered_only_when_the_game_has_them()
    {
        // Two scenes and a click take the player through both the start and a scene change, and
        // neither may try to open a plugin that this game does not define.
        var without = Stories.With("{ 'uuid': 's1', 'type': 'default', 'seq': 0 }, { 'uuid': 's2', 'type': 'default', 'seq': 1 }", Plugins);
        using (var player = new HeadlessPlayer(without).Start())
        {
            player.Step();
            player.Click();
            player.Step(3);
            Assert.Equal("s2", player.App.currentScene.uuid);
            Assert.DoesNotContain(player.Log.Errors, e => e.StartsWith("RunPluginJob not found plugin", StringComparison.Ordinal));
        }

        var with = Stories.With("{ 'uuid': 's1', 'type': 'default', 'seq': 0 }", "'plugins': [ { 'id': 'language', 'type': 'stay' } ]");
        using (var player = new HeadlessPlayer(with).Start())
        {
            player.Step(2);
            // The test never asks for this plugin; the app opens it by itself because the game
            // defines one with the id "language".
            Assert.Equal(new[] { "language:open" }, player.PluginEvents);
        }
    }

    [Fact]
    public void A_plugin_at_the_top_stacking_order_counts_as_the_base()
    {
        using var player = new HeadlessPlayer(Stories.With("{ 'uuid': 's1', 'type': 'default', 'seq': 0 }", Plugins)).Start();
        player.Step();
        // The requested 40000 is cut to 32767, the largest 16-bit value. Nothing can be stacked
        // above that, so GetPluginSortOrderMax leaves this plugin out and answers the base of 10.
        player.RunPluginJob("menu", "open", sortOrder: 40000);

        Assert.Equal(32767, player.App.plugins[0].GetSortingOrder());
        Assert.Equal(10, player.App.GetPluginSortOrderMax(0));
    }

    [Fact]
    public void A_plugin_starts_its_lifecycle_ten_milliseconds_after_it_opens()
    {
        var story = Stories.With("{ 'uuid': 's1', 'type': 'default', 'seq': 0 }",
            "'plugins': [ { 'id': 'menu', 'type': 'stay', 'created': [ { 'type': 'mark', 'name': 'menu created' } ] } ]");
        using var player = new HeadlessPlayer(story).Start();
        player.Step();
        player.RunPluginJob("menu", "open");
        // Opening only schedules the 'created' jobs, so no mark exists until the next frame has
        // carried the clock past the delay.
        Assert.Empty(TestJobs.Marks);

        player.Step();
        Assert.Equal(new[] { "menu created" }, TestJobs.Marks);
        Assert.Equal("plugin", player.App.plugins[0].GetGeType());
    }

    [Fact]
    public void Escape_opens_and_then_closes_the_menu()
    {
        using var player = new HeadlessPlayer(Stories.With("{ 'uuid': 's1', 'type': 'default', 'seq': 0 }", Plugins)).Start();
        player.Step();

        // Each full press and release toggles the menu once: the first pair opens it and the
        // second closes it.
        player.KeyDown(Key.Escape).KeyUp(Key.Escape);
        Assert.Equal(new[] { "menu" }, player.App.plugins.Select(p => p.GetId()));
        player.KeyDown(Key.Escape).KeyUp(Key.Escape);
        Assert.Empty(player.App.plugins);
    }

    [Fact]
    public void While_a_plugin_is_open_key_releases_and_long_presses_do_not_reach_the_scene()
    {
        using var player = new HeadlessPlayer(Stories.With("{ 'uuid': 's1', 'type': 'default', 'seq': 0 }, { 'uuid': 's2', 'type': 'default', 'seq': 1 }", Plugins)).Start();
        player.Step();
        player.RunPluginJob("p2", "open");

        // The first hold is a short press that would normally advance on release, and the second
        // lasts past the 1.5 s at which fast-forward begins. With "p2" open neither may move the
        // story on from "s1".
        player.Hold(Key.Space, 0.2).Hold(Key.Space, 2.0);

        Assert.Equal(new[] { "s1" }, player.Scenes);
    }

    [Fact]
    public void A_short_key_press_advances_once_without_showing_the_ring()
    {
        var ring = new RecordingRing();
        Overlays.LoadingCycle = ring;
        try
        {
            using var player = new HeadlessPlayer(Stories.Linear("s1", "s2", "s3")).Start();
            player.Step();

            // 0.4 s stays under the half second at which the ring appears, so the release counts
            // as one plain advance and the ring is never filled.
            player.Hold(Key.Space, 0.4);

            Assert.Equal(new[] { "s1", "s2" }, player.Scenes);
            Assert.Equal(0, ring.Fills);
        }
        finally
        {
            Overlays.LoadingCycle = null;
        }
    }

    [Fact]
    public void Holding_shows_the_ring_after_half_a_second_and_fast_forwards_after_one_and_a_half()
    {
        var ring = new RecordingRing();
        Overlays.LoadingCycle = ring;
        try
        {
            using var player = new HeadlessPlayer(Stories.Linear("s1", "s2", "s3", "s4", "s5", "s6")).Start();
            player.Step();

            // The ring fills between 0.5 s and 1.5 s of holding, so at 0.95 s it should stand at
            // (0.95 - 0.5) / 1.0 = 0.45. The range around that leaves room for whole frames.
            player.KeyDown(Key.Space).RunFor(0.95);
            Assert.True(ring.Showing);
            Assert.InRange(ring.CurrentPercentage, 0.4f, 0.55f);
            Assert.Equal(new[] { "s1" }, player.Scenes);

            // Brings the hold to 1.55 s, just past the start of fast-forward.
            player.RunFor(0.6);
            // From 1.5 s on, each scene advances as soon as it has prepared its change.
            player.RunFor(0.3);
            Assert.True(player.Scenes.Count >= 4, string.Join(",", player.Scenes));

            // Counted before the release, which adds one more scene. With four scenes reached the
            // test expects five, and with all six reached the count stays at six because the story
            // ends there.
            var reached = player.Scenes.Count;
            player.KeyUp(Key.Space);
            Assert.False(ring.Showing);
            player.RunFor(1);
            // The release itself is a key-up advance; after it fast-forward is over.
            Assert.Equal(Math.Min(reached + 1, 6), player.Scenes.Count);
        }
        finally
        {
            Overlays.LoadingCycle = null;
        }
    }

    [Fact]
    public void A_mouse_click_and_a_space_release_start_the_next_scene_in_the_same_stage_of_their_frame()
    {
        // Both runs use the same story and differ only in the input, so equal lists mean that
        // mouse and keyboard advance at the same point of a frame.
        var byMouse = StagesOfTheReleaseFrame(p => p.Ui.Script.Press(p.Loop.Clock.Milliseconds, 960, 540),
            p => p.Ui.Script.Release(p.Loop.Clock.Milliseconds, 960, 540));
        var byKey = StagesOfTheReleaseFrame(p => p.Ui.Script.KeyDown(p.Loop.Clock.Milliseconds, Key.Space),
            p => p.Ui.Script.KeyUp(p.Loop.Clock.Milliseconds, Key.Space));

        // The scene starts after the tweens mark and before the update mark, so neither input
        // advances the story while the input stage itself is running.
        Assert.Equal(new[] { "input", "tweens", "scene s2", "update" }, byMouse);
        Assert.Equal(byMouse, byKey);
    }

    /// <summary>What happens, stage by stage, in the frame that releases the press made the frame before.</summary>
    private static List<string> StagesOfTheReleaseFrame(Action<HeadlessPlayer> press, Action<HeadlessPlayer> release)
    {
        using var player = new HeadlessPlayer(Stories.Linear("s1", "s2")).Start();
        player.Step();
        var marks = new List<string>();
        // Added after the session's own steps, so each mark closes its stage.
        player.Loop.Add(FrameStage.Input, () => marks.Add("input"));
        player.Loop.Add(FrameStage.Tweens, () => marks.Add("tweens"));
        player.Loop.Add(FrameStage.Update, () => marks.Add("update"));
        void OnScene(string uuid, string name, string type) => marks.Add("scene " + uuid);
        PlayerEvents.SceneStarted += OnScene;
        try
        {
            press(player);
            player.Step();
            // Drops the marks of the press frame, so the list holds the release frame alone.
            marks.Clear();
            release(player);
            player.Step();
            return marks;
        }
        finally
        {
            // The event outlives this player, so a handler left on it would go on adding marks
            // when later games start scenes.
            PlayerEvents.SceneStarted -= OnScene;
        }
    }

    [Fact]
    public void A_mouse_press_on_the_scene_is_handled_by_the_scene_button_not_by_the_key_path()
    {
        using var player = new HeadlessPlayer(Stories.Linear("s1", "s2", "s3")).Start();
        player.Step();

        player.Click(100, 100);

        // One click gives exactly one advance. If the key path handled the same press as well, the
        // story would have gone on to "s3".
        Assert.Equal(new[] { "s1", "s2" }, player.Scenes);
        Assert.Contains("s1 root onClick", player.Log.Debugs);
    }

    [Fact]
    public void Autoplay_advances_the_configured_delay_after_the_change_is_prepared()
    {
        using var player = new HeadlessPlayer(Stories.Linear("s1", "s2")).Start();
        // Autoplay and its delay are set before the first step, because that step prepares the
        // scene change from which the wait is counted.
        GameDb.Set("sys.env.autoplay.1", 1);
        GameDb.Set("sys.env.autoplayDelay.1", 2000);
        player.Step();
        var preparedAt = player.Seconds;

        // The delay of 2000 ms is checked from both sides: nothing may happen 1.9 s after the
        // preparation, and the advance must have happened by 2.1 s.
        player.RunTo(preparedAt + 1.9);
        Assert.Equal(new[] { "s1" }, player.Scenes);
        player.RunTo(preparedAt + 2.1);
        Assert.Equal(new[] { "s1", "s2" }, player.Scenes);
    }

    [Fact]
    public void Screen_type_two_and_a_stored_resolution_type_two_switch_to_a_full_screen_window()
    {
        using var player = new HeadlessPlayer(Stories.Linear("s1")).Start();
        var platform = (global::Render.App.HeadlessPlatform)player.App.Platform;
        player.Step();

        // The counter adds up over the test. Type 1 with a size makes no full-screen request, type
        // 2 makes the first, and Init makes the second when it finds the stored resolution type 2.
        player.Current.model.Screen!(1, 800, 600);
        Assert.Equal(0, platform.FullScreenRequests);
        player.Current.model.Screen!(2, 0, 0);
        Assert.Equal(1, platform.FullScreenRequests);

        GameDb.Set("sys.env.resolutionType.1", 2);
        player.App.Init();
        Assert.Equal(2, platform.FullScreenRequests);
    }

    [Fact]
    public void A_language_change_stores_the_language_and_the_choice()
    {
        using var player = new HeadlessPlayer(Stories.Linear("s1")).Start();
        player.Step();

        player.Current.model.Language!("change", "de");

        // One "change" call has to reach three places: the game's current language, the player's
        // stored choice and the locale used for translated texts.
        Assert.Equal("de", GameDb.GetLanguage());
        Assert.Equal("de", (string?)GameDb.Get("sys.env.selectLanguage.1", false));
        Assert.Equal("de", global::Render.Models.I18n.locale);
    }

    [Fact]
    public void GetComponent_finds_a_component_by_id_and_answers_the_empty_one_otherwise()
    {
        using var player = new HeadlessPlayer(Stories.With("{ 'uuid': 's1', 'type': 'default', 'seq': 0 }", "'components': [ { 'id': 'c1', 'name': 'Card' } ]")).Start();

        Assert.Equal("Card", global::Render.App.App.GetComponent("c1").name);
        // An unknown id gives a component object whose id is null, not a null reference, so
        // callers have to look at the id to learn whether anything was found.
        Assert.Null(global::Render.App.App.GetComponent("c2").id);
    }

    [Theory]
    [InlineData("", "en", true, true)]
    [InlineData("{\"name\":\"Ann\"}", "en", false, true)]
    [InlineData("", "de", false, false)]
    [InlineData("", "", false, false)]
    public void The_store_offers_sign_in_and_advertisement_by_platform_language_and_user(string user, string language, bool signin, bool advertisement)
    {
        // Both offers need a language listed in supportLanguages, here only "en", so "de" and an
        // empty language get neither. Sign-in also needs an empty user preference, which is why
        // the row with a stored user is still offered the advertisement but not sign-in.
        using var player = new HeadlessPlayer(Stories.Linear("s1")).Start();
        var app = player.App;
        app.Platform = new global::Render.App.HeadlessPlatform { HasNetwork = true, UserPreference = user };
        // Selects the entry under 'sign' and 'advertisement' in the store configuration below, so
        // it has to match the key used there.
        global::Render.App.App.platformName = "steam";
        try
        {
            app.storeConfig[global::Render.App.App.storeId] = Documents.ReadRecord<global::Render.Structs.Classify.StoreRender>(
                "{ 'sign': { 'steam': { 'supportLanguages': ['en'] } }, 'advertisement': { 'steam': { 'supportLanguages': ['en'] } } }");
            GameDb.SetLanguage("en", language);

            Assert.Equal(signin, app.IfPopupSigninSignup());
            Assert.Equal(advertisement, app.IfPopupAdvertisement());
        }
        finally
        {
            global::Render.App.App.platformName = "";
        }
    }

    [Fact]
    public void Without_network_or_platform_nothing_is_offered_and_the_popup_is_hidden_at_the_home_scene()
    {
        var popup = new RecordingSigninPopup();
        // Installed before the player starts, because the calls under test are made during the
        // start.
        Overlays.SigninPopup = popup;
        try
        {
            using var player = new HeadlessPlayer(Stories.Linear("s1", "s2")).Start();

            Assert.False(player.App.IfPopupSigninSignup());
            Assert.False(player.App.IfPopupAdvertisement());
            // The first and last recorded calls both hide the popup and differ only in the
            // language they pass: "default" at first and an empty one at the end.
            Assert.Equal((false, "default"), popup.Calls[0]);
            Assert.Equal((false, ""), popup.Calls[^1]);
            Assert.Same(player.Current, popup.currentGeScene);
        }
        finally
        {
            Overlays.SigninPopup = null;
        }
    }

    [Fact]
    public void A_game_read_from_a_folder_archive_starts_and_no_archive_means_no_game()
    {
        using var folder = new TempFolder();
        var resources = Path.Combine(folder.Path, "Assets", "AssetBundleResources");
        Directory.CreateDirectory(resources);
        // Stories are written with single quotes to stay readable in C#; the file gets ordinary
        // JSON with double quotes.
        File.WriteAllText(Path.Combine(resources, "game.json"), Stories.Linear("first").Replace('\'', '"'));
        using var log = new LogRecorder();

        using (var archive = new Tandrel.Engine.Assets.FolderAssetArchive(folder.Path))
        {
            var app = new global::Render.App.App(new global::Render.Structs.App.Config(1920, 1080, ""), archive);
            Assert.Equal("first", app.Root.scenes![0].uuid);
        }
        // The cast fixes which constructor the null goes to. Without an archive the app is still
        // created, but HasGame is false and the reason is logged.
        var none = new global::Render.App.App(new global::Render.Structs.App.Config(1920, 1080, ""), (Tandrel.Engine.Assets.IAssetArchive?)null);
        Assert.False(none.HasGame);
        Assert.Contains("App can't start, because gameData and bundle are null", log.Errors);
    }

    [Fact]
    public void A_plugin_closed_within_its_start_delay_never_starts()
    {
        var story = Stories.With("{ 'uuid': 's1', 'type': 'stay', 'seq': 0 }",
            "'plugins': [ { 'id': 'menu', 'type': 'stay', 'before_create': [ { 'type': 'mark', 'name': 'menu starts' } ] } ]");
        using var player = new HeadlessPlayer(story).Start();
        player.Step();

        // Open and close run without a frame between them, so the close arrives while the delayed
        // start is still waiting. The three steps then pass the delay, and a start that had not
        // been cancelled would leave its 'before_create' mark.
        player.RunPluginJob("menu", "open");
        player.RunPluginJob("menu", "close");
        player.Step(3);

        Assert.Empty(player.App.plugins);
        Assert.Empty(TestJobs.Marks);
    }

    [Fact]
    public void A_key_release_does_not_advance_while_the_sign_in_popup_shows()
    {
        var popup = new RecordingSigninPopup();
        Overlays.SigninPopup = popup;
        try
        {
            using var player = new HeadlessPlayer(Stories.Linear("s1", "s2")).Start();
            player.Step();
            // The popup is shown only after the start, since starting a game hides it.
            popup.Display(true, "en");

            // A press this short advances the story when no popup is showing, so staying on "s1"
            // is the popup's doing.
            player.Hold(Key.Space, 0.2);

            Assert.Equal(new[] { "s1" }, player.Scenes);
        }
        finally
        {
            Overlays.SigninPopup = null;
        }
    }

    /// <summary>An animation that cannot be completed.</summary>
    private sealed class StuckAnimation : IElementAnimation
    {
        public bool HasTypewriter => false;

        public bool IsCompleted => true;

        public void Play()
        {
        }

        /// <summary>
        /// The only member that fails. Play and Kill do nothing, so the plugin can open normally
        /// and the error appears only when something asks the animation to finish.
        /// </summary>
        public void Complete() => throw new InvalidOperationException("stuck");

        public void Kill()
        {
        }
    }

    [Fact]
    public void A_plugin_that_fails_every_frame_does_not_stop_the_scenes_from_updating()
    {
        var story = Stories.With("{ 'uuid': 's1', 'type': 'stay', 'seq': 0, 'before_update': [ { 'type': 'mark', 'name': 'tick' } ] }",
            "'plugins': [ { 'id': 'menu', 'type': 'stay', 'elements': [ { '_cid': 'e', 'type': 'probe', 'effects': [ { 'for': 'shake' } ] } ] } ]");
        using var player = new HeadlessPlayer(story);
        // Set before Start so the game's scenes are built with it. Only plugins get the failing
        // animation; ordinary scenes get none and have no failure of their own.
        player.App.Kinds.ElementAnimations = (scene, _, _) => scene.IsPlugin ? new StuckAnimation() : null;
        player.Start().Step();
        player.RunPluginJob("menu", "open");
        player.Step(2);
        // Switched on after two frames, when the plugin's start delay is over; from here on its
        // updates run into the exception.
        player.App.plugins[0].isQuickAutoplay = true;
        player.Step();
        var ticks = TestJobs.Marks.Count;

        player.Step(3);

        // The scene's 'before_update' job leaves one mark per frame, so three frames must add
        // exactly three. The error count below shows that the plugin really was failing during
        // that time.
        Assert.Equal(ticks + 3, TestJobs.Marks.Count);
        Assert.True(player.Log.Errors.Count(e => e.Contains("stuck", StringComparison.Ordinal)) >= 3);
    }
}
