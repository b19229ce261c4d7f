/*
 * Checks that the state of a game, though reached through static members such as PlayerApp, GameDb
 * and I18n, lives and ends with that game's service scope. The main test opens game A on a shared
 * loop and screen, changes as much state as it can reach, disposes it, then plays game B and looks
 * for leftovers. The other two run games on two threads at once, each in its own scope, and let a
 * session fail while it is being built. Open creates a session without starting it, so a test can
 * register kinds and listeners first.
 */
using Newtonsoft.Json.Linq;
using Render.App;
using Render.Database;
using Render.Models;
using Render.Scenes;
using Render.Scenes.Jobs;
using Render.Scenes.Utils;
using Render.Structs.Game;
using Render.Tests;
using Render.Views;
using Render.Views.ViewObjects;
using Tandrel.Engine.Loop;
using Tandrel.Engine.Services;
using Tandrel.Engine.Storage;
using Tandrel.Engine.Ui;
using Tandrel.Render.Tests.Support;
using GameDb = Render.Models.Db.Db;
using PlayerApp = Render.App.App;

namespace Tandrel.Render.Tests.App;

/// <summary>
/// Two games played one after the other in one process, on one loop and one screen, as a host that
/// lets the player pick another game does: the second finds nothing the first left behind.
/// </summary>
public sealed class GameStateLifetimeTests : IDisposable
{
    /// <summary>
    /// Gives A values that B lacks: a store id, a language, a component and a table. Its second
    /// scene also mounts a job with a 5000 ms delay.
    /// </summary>
    private const string GameA = """
        { 'app': { 'uuid': 'game-a', 'default_lang': 'fr',
                   'meta': { 't': [ { 'key': 'title', 'value': 'Titre', 'lang': 'fr' } ] } },
          'store': { 'id': 7, 'game_pack_type': 'full' },
          'components': [ { 'id': 'c1', 'name': 'from A' } ],
          'db': { 'base': { 'items': { 'properties': { 'flag': { 'type': 'integer' } } }, 'default': [ { 'id': 1, 'flag': 0 } ] } },
          'scenes': [
            { 'uuid': 'a1', 'type': 'default', 'seq': 0, 'elements': [ { '_cid': 'p', 'type': 'probe' } ] },
            { 'uuid': 'a2', 'type': 'default', 'seq': 1, 'elements': [ { '_cid': 'q', 'type': 'probe' } ],
              'mounted': [ { 'type': 'mark', 'name': 'late', 'delay': '5000' } ] } ] }
        """;

    /// <summary>
    /// Leaves out store, language, components and tables, so any of these seen while B plays must
    /// come from A. It does use the probe element type, which is registered for A alone.
    /// </summary>
    private const string GameB = """
        { 'app': { 'uuid': 'game-b' },
          'scenes': [ { 'uuid': 'b1', 'type': 'default', 'seq': 0, 'elements': [ { '_cid': 'p', 'type': 'probe' } ] } ] }
        """;

    private readonly TempFolder _data = new();
    /// <summary>
    /// Loop and screen belong to the test and outlive both sessions, so a timer or canvas that a
    /// game fails to remove stays visible to the checks.
    /// </summary>
    private readonly MainLoop _loop = new();
    private readonly UiSystem _ui;
    private readonly HeadlessBackend _backend;

    public GameStateLifetimeTests()
    {
        _loop.Install();
        _ui = new UiSystem(_loop) { BuildDrawLists = false };
        _backend = new HeadlessBackend(_loop, 30);
    }

    public void Dispose()
    {
        _ui.Dispose();
        _data.Dispose();
    }

    [Fact]
    public void A_second_game_in_the_same_process_finds_nothing_of_the_first()
    {
        var a = Open(GameA);
        // Kinds are registered on A's own app between Open and Start, because the first scene
        // already contains a probe element.
        TestJobs.Register(a.App.Kinds);
        ProbeElement.Register(a.App.Kinds);
        a.App.Kinds.ElementAnimations = (_, _, _) => null;
        var popup = new RecordingSigninPopup();
        Overlays.SigninPopup = popup;
        var scenesHeardByA = 0;
        // These two handlers are never removed by hand. Their counters are read again after B has
        // played, to show that the subscriptions ended with A.
        PlayerEvents.SceneStarted += (_, _, _) => scenesHeardByA++;
        var changesHeardByA = 0;
        GameDb.Changed += (_, _) => changesHeardByA++;
        var logOfA = new LogRecorder();
        a.Start();
        _backend.Run(3);
        // The click takes the story from a1 to a2, the second of the two scene starts counted
        // below.
        _ui.Script.Click(_loop.Clock.Milliseconds, 960, 540);
        _backend.Run(3);
        GameDb.Set("db.base.flag.1", 5);
        var element = a.App.currentGeScene!.Elements.Single();
        PlayerApp.audios.Add(element);
        PlayerApp.preventQuickPlay = true;
        Assert.Equal("from A", PlayerApp.GetComponent("c1").name);
        // References to A's engine, pools and scope are kept so that B's can be compared by
        // identity; equal contents would prove nothing.
        var formulasOfA = TypeString.Engine;
        var poolsOfA = ViewObjectManager.Singleton;
        var scopeOfA = a.Services;
        // Shows that A really set these values; otherwise B's defaults further down would be no
        // evidence of a reset.
        Assert.Equal(("a2", 7, "fr"), (PlayerApp.currentSceneUuid, PlayerApp.storeId, I18n.locale));
        Assert.Equal(2, scenesHeardByA);
        var marksOfA = TestJobs.Marks;
        a.Dispose();
        // The recorder is closed after A, so lines logged while A shuts down are included in the
        // count, which must then stay the same through B's run.
        logOfA.Dispose();
        var linesOfA = logOfA.Entries.Count;

        Assert.True(scopeOfA.IsDisposed);
        // What A left behind (a late callback resuming in A's flow) cannot act once A ended.
        using (scopeOfA.Enter())
            Assert.Throws<ObjectDisposedException>(() => GameDb.Set("db.base.flag.1", 6));
        Assert.NotSame(scopeOfA, ServiceScope.Current);
        Assert.DoesNotContain(_ui.Screen.Roots, r => r.Name == "SceneCanvas");

        using var b = Open(GameB);
        b.Start();
        _backend.Run(3);

        Assert.Empty(PlayerApp.audios);
        Assert.Equal(("b1", 0, null, false), (PlayerApp.currentSceneUuid, PlayerApp.storeId, PlayerApp.storeGamePackType, PlayerApp.preventQuickPlay));
        // An unknown component comes back as an object without an id, so the check is on the id
        // and not on the object.
        Assert.Null(PlayerApp.GetComponent("c1").id);
        Assert.Equal("game-b", Game.StaticData.app.uuid);
        Assert.Equal("", I18n.locale);
        Assert.Null(I18n.config);
        Assert.Null(Overlays.SigninPopup);
        Assert.NotSame(formulasOfA, TypeString.Engine);
        Assert.NotSame(poolsOfA, ViewObjectManager.Singleton);
        Assert.Null(ViewObjectManager.Singleton.Node.Find("ProbeView-Storage"));
        // A's kinds were A's own: B's probe record makes no element, B's jobs know no "mark".
        Assert.Empty(b.App.currentGeScene!.Elements);
        Assert.False(b.App.Kinds.Jobs.IsRegistered("mark"));
        // Delegates are equal when method and target match, so a newly made GameKinds can supply
        // the default to compare with. The lambda assigned for A would differ.
        Assert.Equal(new global::Render.Kinds.GameKinds().ElementAnimations, b.App.Kinds.ElementAnimations);
        Assert.Empty(TestJobs.Marks);
        Assert.Equal(0, _loop.PendingTimerCount);
        Assert.Equal(new[] { "late" }, marksOfA);
        // The database documents are B's: none of A's tables, and A's listeners hear nothing.
        Assert.Null(GameDb.Get("db.base.flag.1", false));
        // A missing "db" document counts as having no table, hence the fallback to false.
        Assert.False(LocalDb.Get("db")?.ContainsKey("base") ?? false);
        Assert.Equal(Path.Combine(_data.Path, "game-b"), LocalDb.Singleton.baseSavePath);
        // This write raises Changed for B. A's counters must stay at its two scene starts and its
        // single write to flag.
        GameDb.Set("sys.env.autoplay.1", 1);
        Assert.Equal((2, 1), (scenesHeardByA, changesHeardByA));
        Assert.Equal(linesOfA, logOfA.Entries.Count);
        Assert.Single(_ui.Screen.Roots, r => r.Name == "SceneCanvas");
    }

    [Fact]
    public void Games_on_two_threads_at_once_keep_their_own_document_canvas_database_language_and_log()
    {
        // Lines counts both languages' lines: a recorder that heard the other thread would count 400.
        var seen = new (string? Uuid, bool OwnScreen, int Delay, string Locale, int Lines)[2];
        // Both threads finish their setup before either begins to write, so the two loops can
        // overlap and a shared value would show.
        using var start = new Barrier(2);
        var threads = new[] { "de", "ja" }.Select((language, i) => new Thread(() =>
        {
            using var scope = ServiceScope.Begin("thread " + i);
            using var log = new LogRecorder();
            // The game has to exist before LocalDb.Init, which takes the uuid from
            // Game.StaticData. Everything installed here goes into the scope begun at the top of
            // this thread.
            var game = new Game(Documents.Read("{ 'app': { 'uuid': 'game-" + language + "' } }"));
            var screen = new UiScreen(1920, 1080);
            SceneCanvas.Install(screen, new Tandrel.Engine.Events.EventSystem(screen, new FrameClock()));
            DataFolder.Use(Path.Combine(_data.Path, language));
            LocalDb.Init(Game.StaticData.app.uuid!);
            GameDb.Install(new Dictionary<string, DbSchema>(), init: true);
            start.SignalAndWait();
            for (var n = 0; n < 200; n++)
            {
                GameDb.SetLanguage(language, language);
                GameDb.Set("sys.env.autoplayDelay.1", 1000 + i);
                Tandrel.Engine.Logging.Log.Debug(language);
            }
            // Each thread fills only its own slot and the test reads them after Join, so the array
            // needs no lock. The delays differ (1000 and 1001), so a value written by the other
            // thread would be noticed.
            seen[i] = (Game.StaticData.app.uuid, ReferenceEquals(SceneCanvas.Screen, screen), (int)GameDb.Get("sys.env.autoplayDelay.1", false)!, I18n.locale,
                log.Debugs.Count(line => line is "de" or "ja"));
        })).ToArray();
        foreach (var thread in threads)
            thread.Start();
        foreach (var thread in threads)
            thread.Join();

        Assert.Equal(("game-de", true, 1000, "de", 200), seen[0]);
        Assert.Equal(("game-ja", true, 1001, "ja", 200), seen[1]);
    }

    [Fact]
    public void A_session_over_an_archive_without_a_game_ends_its_state_and_leaves_the_current_scope_as_it_was()
    {
        using var empty = new TempFolder();
        using var test = ServiceScope.Begin("test");
        using var archive = new Tandrel.Engine.Assets.FolderAssetArchive(empty.Path);

        // The constructor throws, so the caller gets no session to dispose; the constructor itself
        // has to end the scope it began and leave "test" current.
        Assert.Throws<GameLoadException>(() => new PlayerSession(_loop, _ui, archive));

        Assert.Same(test, ServiceScope.Current);
    }

    /// <summary>
    /// Sets the data folder once the session exists and before the caller starts it. Both games get
    /// the same root; the database path adds the app uuid, as in "game-b".
    /// </summary>
    private PlayerSession Open(string document)
    {
        var session = new PlayerSession(_loop, _ui, Documents.Read(document));
        DataFolder.Use(_data.Path);
        return session;
    }
}
