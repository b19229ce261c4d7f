using Newtonsoft.Json.Linq;
using Platform;
using Platform.Data;
using Tandrel.Desktop.Window;
using Tandrel.Engine.Assets;
using Tandrel.Engine.Loop;
using Tandrel.Engine.Ui;
using StoreMain = Platform.Store.Main;

namespace Tandrel.Host;

/// <summary>
/// The application around a `tandrel store` run: it switches between the store's scene "Platform"
/// and the player's scene "Render". A game handed over by the store replaces the store scene; when
/// the game leaves, the player ends it (its whole state goes with it) and a new store scene starts,
/// so the next game starts clean.
/// </summary>
public sealed class StoreShell : PlayShell, IPlayerHost, IDisposable
{
    public const string StoreScene = "Platform";

    private readonly MainLoop _loop;
    private readonly UiSystem _ui;
    private readonly string _version;
    private bool _debugDuskwren;
    private int _changes;

    public StoreShell(RaylibWindow? window, MainLoop loop, UiSystem ui, Environments env, string version, bool debugDuskwren = false)
        : base(window)
    {
        _loop = loop;
        _ui = ui;
        Env = env;
        _version = version;
        _debugDuskwren = debugDuskwren;
    }

    public Environments Env { get; }

    /// <summary>The player's scene, which plays what the store hands over.</summary>
    public RenderScene? Render { get; set; }

    /// <summary>What the store scenes report (pages, downloads, hand-overs); the same object for every store scene of the run.</summary>
    public StoreEvents Events { get; } = new();

    /// <summary>The store scene on the screen, or none while a game plays.</summary>
    public PlatformScene? Scene { get; private set; }

    /// <summary>How many times the store scene started (1 at start, one more each time a game ended).</summary>
    public int StoreStarts { get; private set; }

    /// <summary>Page shows, download steps and hand-overs so far: a run is not idle while they change.</summary>
    public override int Changes => _changes;

    /// <summary>The store waits on the network: a headless run lets its answers arrive within a frame of the simulated clock.</summary>
    public override bool WaitsForOutsideWork => true;

    /// <summary>Raised when a store scene starts again after a game.</summary>
    public event Action? ReturnedToStore;

    /// <summary>A game's end is not the run's end: the store comes back.</summary>
    public override bool EndsAtGameOver => false;

    /// <summary>The run begins with the store; the player's scene waits for a game to be handed over.</summary>
    public override void Begin(RenderScene scene)
    {
        Events.PageShown += _ => _changes++;
        Events.Download += (_, _, _) => _changes++;
        Events.HandedOver += (_, _, _) => _changes++;
        LoadScene(StoreScene);
    }

    public override void LoadScene(string name)
    {
        if (name == StoreScene)
            ShowStore();
        else if (name == EmptyScene.NextScene)
            Render?.Start();
    }

    /// <summary>
    /// Gives the game to the player's scene, flagged as started from the store (the player then owns
    /// the archive and closes it when the game ends); the store scene leaves once this frame is over.
    /// </summary>
    public void HandOver(JObject options, JObject? gameData, IAssetArchive? archive)
    {
        if (Render == null || Render.State.playing)
        {
            archive?.Dispose();
            return;
        }
        RenderScene.Init(Render.State, options, gameData, archive, playByPlatform: true);
        Render.State.ownsBundle = archive != null;
        _loop.Post(() =>
        {
            Scene?.Dispose();
            Scene = null;
            LoadScene(EmptyScene.NextScene);
        });
    }

    /// <summary>Where the store stands, for the run's final state.</summary>
    public JObject DescribeStore()
    {
        var main = Scene?.Main;
        return new JObject
        {
            ["env"] = StoreMain.env,
            ["page"] = Scene == null ? null : Broadcast.Page.Payload["page"]?.DeepClone(),
            ["user"] = Me.User?["email"]?.DeepClone(),
            ["message"] = Scene is { MessageCanvas.ActiveSelf: true } shown ? shown.Message?.Text : null,
            ["games"] = new JArray((main?.Items ?? Array.Empty<Platform.Components.ItemTemplate>()).Select(i => i.Title.Text)),
            ["storeStarts"] = StoreStarts,
        };
    }

    public void Dispose()
    {
        Scene?.Dispose();
        Scene = null;
    }

    private void ShowStore()
    {
        // The player's scene is done: its overlay taps and keys no longer run under the store.
        Render?.Stop();
        Scene?.Dispose();
        var scene = new PlatformScene(_ui.Screen, this, Events, _version)
        {
            Env = Env,
            // Only the first store scene skips to the featured game, so leaving it leads to the store.
            DebugDuskwren = _debugDuskwren,
        };
        _debugDuskwren = false;
        Scene = scene;
        StoreStarts++;
        if (StoreStarts > 1)
            ReturnedToStore?.Invoke();
        scene.Start();
    }
}
