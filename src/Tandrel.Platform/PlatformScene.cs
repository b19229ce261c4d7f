using Newtonsoft.Json.Linq;
using Platform.Components;
using Platform.Containers;
using Platform.Data;
using Platform.Store;
using Tandrel.Engine.Assets;
using Tandrel.Engine.Logging;
using Tandrel.Engine.Ui;
using Tandrel.Engine.Ui.Widgets;
using StoreMain = Platform.Store.Main;

namespace Platform;

/// <summary>
/// The store's start-up scene: it fixes the environment, builds the six store screens on their
/// canvases, shows the page "Main", and is the one place that hands a chosen game to the player
/// (<see cref="Play"/>). The player's scene waits behind <see cref="renderAsyncOp"/> until then; once a
/// game is handed over the store scene is done, and the host builds a new one when the game ends.
/// </summary>
public sealed class PlatformScene : IDisposable
{
    /// <summary>The featured game: its archive on the development content server, its version and name.</summary>
    public const string FeaturedPath = Render.Models.FeaturedArchive.ServedPath;
    public const string FeaturedHash = Render.Models.FeaturedArchive.Hash;
    public const string FeaturedUuid = Render.Models.FeaturedArchive.Uuid;
    public const string FeaturedTitle = "Duskwren";

    private readonly UiScreen _screen;
    private readonly IPlayerHost _host;
    private readonly List<UiNode> _canvases = new();
    private readonly UiText _version;
    // Cancelled when the scene leaves (a game is handed over, or the store closes): its downloads stop with it.
    private readonly CancellationTokenSource _leaving = new();
    private bool _handedOver;
    private bool _left;

    public PlatformScene(UiScreen screen, IPlayerHost host, StoreEvents? events = null, string version = "0.0.0")
    {
        _screen = screen;
        _host = host;
        Events = events ?? new StoreEvents();
        LoginCanvas = Keep(StoreLayout.Login(screen));
        MainCanvas = Keep(StoreLayout.ListScreen(screen, "MainCanvas", "Store", "Button1"));
        MessageCanvas = Keep(StoreLayout.Message(screen));
        MyCanvas = Keep(StoreLayout.ListScreen(screen, "MyCanvas", "My games", "Button3"));
        PersonalCenterCanvas = Keep(StoreLayout.InfoScreen(screen, "PersonalCenterCanvas", "Account", "Button5",
            "Signed in.\nSign out from the Store or My games page."));
        CategoryCanvas = Keep(StoreLayout.InfoScreen(screen, "CategoryCanvas", "Categories", "Button2",
            "Every game of the store is listed on the Store page."));
        _version = StoreLayout.VersionLabel(screen, version);
        _canvases.Add(_version.Node.Root);
    }

    public Environments Env { get; set; } = Environments.prod;

    /// <summary>Skips the store and starts the featured game at once.</summary>
    public bool DebugDuskwren { get; set; }

    /// <summary>Addresses to use instead of the environment's ("apiBaseUrl", "apiGraphqlUrl", "cdnBaseUrl"), or none.</summary>
    public JObject? Config { get; set; }

    /// <summary>The featured archive's CRC-32 as decimal text ("0": not checked); the build knows it.</summary>
    public string FeaturedCrc { get; set; } = Render.Models.FeaturedArchive.CrcText;

    public UiNode LoginCanvas { get; }

    public UiNode MainCanvas { get; }

    public UiNode MessageCanvas { get; }

    public UiNode MyCanvas { get; }

    public UiNode PersonalCenterCanvas { get; }

    public UiNode CategoryCanvas { get; }

    public StoreEvents Events { get; }

    public Login? Login { get; private set; }

    public Containers.Main? Main { get; private set; }

    public Message? Message { get; private set; }

    public My? My { get; private set; }

    public PersonalCenter? PersonalCenter { get; private set; }

    public Category? Category { get; private set; }

    /// <summary>The store has handed a game to the player.</summary>
    public bool HandedOver => _handedOver;

    /// <summary>The running store scene, or none.</summary>
    public static PlatformScene? Current => StoreState.Current.Scene;

    /// <summary>The player's scene, held back until a game is ready (the running store scene's host).</summary>
    public static IPlayerHost? renderAsyncOp => Current?._host;

    /// <summary>The platform name of the store's queries: "windows", "mac" (every desktop but Windows), "android" or "ios".</summary>
    public static string OS => Store.Os.Name;

    public void Start()
    {
        StoreMain.env = Env.ToString();
        Store.Index.Init();
        if (Config != null)
            StoreMain.config = (JObject)Config.DeepClone();
        Log.Debug($"PlatformScene Start: env={StoreMain.env}, OS={OS}");
        StoreState.Current.Scene = this;
        Broadcast.Page.Updated += OnPage;
        if (DebugDuskwren)
        {
            Run(RunDuskwren(), "The featured game");
            return;
        }
        Login = new Login(LoginCanvas);
        Main = new Containers.Main(MainCanvas);
        Message = new Message(MessageCanvas);
        My = new My(MyCanvas);
        PersonalCenter = new PersonalCenter(PersonalCenterCanvas);
        Category = new Category(CategoryCanvas);
        Run(Broadcast.Page.SetPage(Broadcast.Page.Main), "The first page");
    }

    /// <summary>
    /// Hands a game to the player: options become { "width": 1920, "height": 1080, "resourceBaseUrl":
    /// the "cdnBaseUrl" given }. A hand-over with neither an archive nor a document (the fetch failed and
    /// the message popup says why) keeps the store, as there would be nothing to play.
    /// </summary>
    public static bool Play(JObject? options, JObject? gameData, IAssetArchive? archive, string uuid = "") =>
        PlayFrom(Current, options, gameData, archive, uuid);

    /// <summary>
    /// <see cref="Play"/> from the store scene that started the work (it may have been left while the work
    /// ran): a game asked for in a scene that is gone starts nowhere, not in a later store scene.
    /// </summary>
    internal static bool PlayFrom(PlatformScene? scene, JObject? options, JObject? gameData, IAssetArchive? archive, string uuid = "")
    {
        var resourceBaseUrl = (options ?? new JObject())["cdnBaseUrl"] is JValue { Type: JTokenType.String } value ? (string?)value : null;
        var player = new JObject { ["width"] = 1920, ["height"] = 1080, ["resourceBaseUrl"] = resourceBaseUrl };
        return HandOver(scene, player, gameData, archive, uuid);
    }

    /// <summary>Downloads the featured game's archive from the development content server and starts it.</summary>
    public static async Task<bool> RunDuskwren(IProgress<ArchiveProgress>? progress = null, CancellationToken cancellation = default)
    {
        var scene = Current;
        var cdnBaseUrl = StoreMain.cdnBaseUrl;
        var url = StoreMain.DevelopmentBaseUrl(StoreMain.Dev) + FeaturedPath;
        var options = new JObject { ["crc"] = scene?.FeaturedCrc ?? "0", ["hash"] = FeaturedHash, ["uuid"] = FeaturedUuid };
        var archive = await Download(scene, FeaturedUuid, url, options, progress, cancellation);
        if (archive == null)
            return false;
        var player = new JObject { ["width"] = 1280, ["height"] = 720, ["resourceBaseUrl"] = cdnBaseUrl };
        return HandOver(scene, player, null, archive, FeaturedUuid);
    }

    /// <summary>
    /// Fetches a game's archive for the given store scene, reporting its course to the scene's events; none
    /// after a failure (already shown) or a cancel. Leaving the scene cancels the download.
    /// </summary>
    internal static async Task<IAssetArchive?> Download(PlatformScene? scene, string uuid, string url, JObject options, IProgress<ArchiveProgress>? progress, CancellationToken cancellation)
    {
        if (scene is { _left: true })
            return null;
        using var stop = scene == null ? null : CancellationTokenSource.CreateLinkedTokenSource(cancellation, scene._leaving.Token);
        cancellation = stop?.Token ?? cancellation;
        var events = scene?.Events;
        events?.RaiseDownload(uuid, "start", default);
        var last = default(ArchiveProgress);
        var reporter = new ProgressCall(p =>
        {
            last = p;
            events?.RaiseDownload(uuid, "progress", p);
            progress?.Report(p);
        });
        var archive = await Request.GetArchive(url, options, reporter, cancellation);
        var outcome = archive != null ? "done" : cancellation.IsCancellationRequested ? "cancelled" : "failed";
        events?.RaiseDownload(uuid, outcome, last);
        return archive;
    }

    private static bool HandOver(PlatformScene? scene, JObject options, JObject? gameData, IAssetArchive? archive, string uuid)
    {
        if (scene == null || scene._left || scene._handedOver)
        {
            // The store scene is gone once a game is handed over: a later start has nowhere to go.
            archive?.Dispose();
            Log.Error(scene == null ? "There is no store scene to start the game from."
                : scene._handedOver ? $"A game was handed over already; {uuid} does not start."
                : $"The store scene that asked for {uuid} has been left; it does not start.");
            return false;
        }
        if (archive == null && gameData == null)
        {
            Log.Error($"The game {uuid} has neither an archive nor a document to play; the store stays.");
            return false;
        }
        scene._handedOver = true;
        // The other downloads of this scene have nothing left to start.
        scene._leaving.Cancel();
        scene.Events.RaiseHandedOver(uuid, archive != null, gameData != null);
        scene._host.HandOver(options, gameData, archive);
        return true;
    }

    /// <summary>Takes the store's screens off the screen; the store's shared state (user, lists) stays for the next store scene.</summary>
    public void Dispose()
    {
        _left = true;
        _leaving.Cancel();
        Broadcast.Page.Updated -= OnPage;
        // The screens stop listening, and only they: what they knew (user, lists) stays for the next store scene.
        Login?.Detach();
        Main?.Detach();
        Message?.Detach();
        My?.Detach();
        PersonalCenter?.Detach();
        Category?.Detach();
        if (ReferenceEquals(StoreState.Current.Scene, this))
            StoreState.Current.Scene = null;
        foreach (var canvas in _canvases)
            canvas.Destroy();
        _canvases.Clear();
    }

    private void OnPage(JObject payload)
    {
        if (payload["page"] is JValue { Type: JTokenType.String } page)
            Events.RaisePageShown((string)page!);
    }

    private UiNode Keep(UiNode canvas)
    {
        _canvases.Add(canvas);
        return canvas;
    }

    /// <summary>Lets a task run on its own; its failure is still logged.</summary>
    internal static void Run(Task task, string what) => _ = Observe(task, what);

    private static async Task Observe(Task task, string what)
    {
        try
        {
            await task;
        }
        catch (Exception e)
        {
            Log.Error(what + " failed: " + e);
        }
    }
}
