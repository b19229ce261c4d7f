using System.Globalization;
using System.Numerics;
using Newtonsoft.Json.Linq;
using Render.App;
using Render.Database;
using Render.Models;
using Render.Structs.Game;
using Render.Structs.Reading;
using Render.Views;
using Render.Views.Loading;
using Render.Views.Popups;
using Tandrel.Engine.Assets;
using Tandrel.Engine.Input;
using Tandrel.Engine.Logging;
using Tandrel.Engine.Loop;
using Tandrel.Engine.Text;
using Tandrel.Engine.Ui;
using Tandrel.Engine.Ui.Widgets;
using Api = Render.Apis.Request;

namespace Tandrel.Host;

/// <summary>
/// The player's start-up scene "Render": finds the game (handed over, or the built-in archive),
/// starts the player with the design size 1920 × 1080, shows the loading bar until the first scene
/// shows, saves the system tables on pause and quit, leaves on the game's exit, and offers the
/// hidden system-information overlay (four quick taps in the bottom-left corner and one more press,
/// or typing KIVOR).
/// </summary>
public sealed class RenderScene
{
    public const string NoGameMessage = "bundle and gaomeData are null";
    public const int TargetFrameRate = 30;
    public const string OverlayCode = "KIVOR";
    /// <summary>The part of the store's configuration that holds the player's popup offers.</summary>
    public const string StoreConfigPath = "render";
    private const float CornerPixels = 100;
    private const float TapSeconds = 0.5f;
    private const int LoadingOrder = 32000;
    private const int OverlayOrder = 32766;

    private readonly MainLoop _loop;
    private readonly UiSystem _ui;
    private readonly IHostShell _shell;
    private readonly HostState _state;
    private readonly Action _frame;
    private readonly UiNode _overlay;
    private readonly UiText _overlayText;
    private PopupSigninSignup? _signin;

    public string version = "0.0.0";
    public string updatedAt = "";
    public string buildTime = "";
    public string platform = "";
    public bool debugMode;
    public string keydownStr = "";
    public float deltaTime;
    public float debugModeButtonCooler = TapSeconds;
    public float debugModeButtonCount;

    public RenderScene(MainLoop loop, UiSystem ui, IHostShell shell, HostState? state = null)
    {
        // Numbers are read and written with "." whatever the user's region says.
        CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;
        CultureInfo.DefaultThreadCurrentUICulture = CultureInfo.InvariantCulture;
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        CultureInfo.CurrentUICulture = CultureInfo.InvariantCulture;
        _loop = loop;
        _ui = ui;
        _shell = shell;
        _state = state ?? HostState.Process;
        _frame = Update;
        (loading, loadingBar, loadingText) = CreateLoading(ui.Screen);
        (_overlay, _overlayText) = CreateOverlay(ui.Screen);
    }

    /// <summary>The loading screen: shown from start until the first scene is about to show.</summary>
    public UiNode loading { get; }

    public UiSlider loadingBar { get; }

    public UiText loadingText { get; }

    public HostState State => _state;

    /// <summary>The running game, or none.</summary>
    public PlayerSession? Session => _state.app;

    /// <summary>The sign-in popup, once a game has started.</summary>
    public PopupSigninSignup? SigninPopup => _signin;

    /// <summary>Whether the system-information overlay is on the screen.</summary>
    public bool OverlayShowing => _overlay.ActiveSelf;

    /// <summary>The overlay's label, as drawn.</summary>
    public UiText OverlayLabel => _overlayText;

    /// <summary>Called with the new session before the game starts (the window gives it its devices).</summary>
    public Action<PlayerSession>? Prepare { get; set; }

    /// <summary>
    /// Hands a game to the host before its scene starts. A running game is not replaced. The options
    /// may hold "resourceBaseUrl": a document handed over without an archive plays with that address
    /// as its content base.
    /// </summary>
    public static void Init(HostState state, JObject? options, JObject? gameData, IAssetArchive? archive, bool playByPlatform)
    {
        if (state.playing)
            return;
        if (state.bundle != null && !ReferenceEquals(state.bundle, archive) && state.ownsBundle)
            state.bundle.Dispose();
        state.app = null;
        state.options = options;
        state.gameData = gameData;
        state.bundle = archive;
        state.ownsBundle = false;
        state.document = null;
        state.isPlatform = playByPlatform;
    }

    /// <summary>Hands over a document that was read already, with the archive that serves its media.</summary>
    public static void Init(HostState state, Root document, IAssetArchive? archive)
    {
        Init(state, null, null, archive, false);
        if (!state.playing)
            state.document = document;
    }

    public void Start()
    {
        _shell.SetTargetFrameRate(TargetFrameRate);
        // A scene loaded again runs one frame, not two.
        _loop.Remove(FrameStage.Update, _frame);
        _loop.Add(FrameStage.Update, _frame);
        if (_state.playing || _state.awaitingGame)
            return;
        loading.SetActive(true);
        loadingBar.Node.SizeDelta = new Vector2(0.7f * _ui.Screen.Width, 100);
        _state.assetBundleLocalPath = Path.Combine(_state.BuiltInFolder, HostState.BuiltInArchiveName);
        if (_state.bundle == null && _state.document == null && !_state.isPlatform)
            LoadBuiltInArchive();
        RunApp();
    }

    /// <summary>Ends the scene: its frame leaves the loop (the game, if any, goes on).</summary>
    public void Stop() => _loop.Remove(FrameStage.Update, _frame);

    public void RunApp()
    {
        var baseUrl = ResourceBaseUrl();
        var online = _state.bundle == null && _state.document == null && _state.gameData != null && !string.IsNullOrWhiteSpace(baseUrl);
        if (_state.bundle == null && _state.document == null && !online)
        {
            Log.Error(NoGameMessage);
            return;
        }
        _state.playing = true;
        PlayerSession session;
        try
        {
            session = _state.document is { } document
                ? new PlayerSession(_loop, _ui, document, _state.bundle)
                : _state.bundle != null
                    ? new PlayerSession(_loop, _ui, _state.bundle)
                    : new PlayerSession(_loop, _ui, DocumentReader.Read<Root>(_state.gameData!), null, baseUrl!);
        }
        catch (Exception e) when (e is GameLoadException or DocumentReadException)
        {
            // Nothing plays: the loading screen stays, and a pause has nothing to save.
            _state.playing = false;
            Log.Error("The game cannot be started: " + e.Message);
            return;
        }
        _state.app = session;
        using (session.Services.Enter())
        {
            var app = session.App;
            var sessionExit = app.Exit;
            app.BeforeInit = null;
            app.AfterInit = () => SetLoadingProgress(1);
            app.Mounted = () => loading.SetActive(false);
            app.Exit = () => OnExit(session, sessionExit);
            Render.App.App.platformName = platform;
            Overlays.LoadingCycle = LoadingCycle.On(_ui.Screen, () => _ui.Input.Current.PointerPosition);
            var popup = PopupLoading.On(_ui.Screen, _loop);
            Overlays.PopupLoadingDisplay = popup.Display;
            // One sign-in popup serves every game of this scene; a game starts with it hidden.
            _signin ??= PopupSigninSignup.Create(_ui.Screen);
            _signin.Close();
            Overlays.SigninPopup = _signin;
            app.StoreConfigRequest = id => Api.GetStoreConfig(id, StoreConfigPath);
        }
        Prepare?.Invoke(session);
        session.Start();
    }

    /// <summary>The frame of the scene: the overlay's taps and typed code (the game's own frame follows).</summary>
    public void Update()
    {
        var input = _ui.Input.Current;
        var frameTime = (float)_loop.Clock.UnscaledDeltaTime;
        deltaTime += (frameTime - deltaTime) * 0.1f;

        if (AnyPress(input))
        {
            debugMode = false;
            if (debugModeButtonCooler > 0 && debugModeButtonCount == 4)
            {
                debugMode = true;
            }
            else
            {
                var pointer = input.PointerPositionYUp(_ui.Screen.Height);
                if (pointer.X <= CornerPixels && pointer.Y <= CornerPixels)
                {
                    debugModeButtonCooler = TapSeconds;
                    debugModeButtonCount++;
                }
            }
        }
        if (debugModeButtonCooler > 0)
            debugModeButtonCooler -= frameTime;
        else
            debugModeButtonCount = 0;

        foreach (var typed in input.Events)
        {
            if (typed.Kind == InputEventKind.KeyDown && typed.Key != Key.None)
                OnKeyDown(typed.Key);
        }
        ShowOverlay();
    }

    private void OnKeyDown(Key key)
    {
        keydownStr += key.ToString();
        if (key is not (Key.K or Key.I or Key.V or Key.O or Key.R))
        {
            debugMode = false;
            keydownStr = "";
        }
        if (keydownStr.Contains(OverlayCode, StringComparison.Ordinal))
            debugMode = true;
    }

    private static bool AnyPress(InputSnapshot input)
    {
        if (input.AnyKeyPressed)
            return true;
        foreach (var button in Enum.GetValues<PointerButton>())
        {
            if (input.WasButtonPressed(button))
                return true;
        }
        foreach (var touch in input.Touches)
        {
            if (touch.Began)
                return true;
        }
        return false;
    }

    /// <summary>The overlay's text: the core's version and times, and the running game's name and update time.</summary>
    public string SystemInfo()
    {
        var game = _state.app is { Services.IsDisposed: false } session ? session.App.Root.app : default;
        return "SYSTEM INFO\n\nCoreVersion: " + version + " (Platform: " + platform + ")\nCoreUpdateTime: " + updatedAt
            + "\nBuildTime: " + buildTime + "\nAppUpdateTime: " + (game.updated_at ?? "") + "\nAppName: " + (game.name ?? "") + "\n";
    }

    private void ShowOverlay()
    {
        if (debugMode)
        {
            var text = SystemInfo();
            if (_overlayText.Text != text)
                _overlayText.Text = text;
            _overlay.SetAsLastSibling();
        }
        if (_overlay.ActiveSelf != debugMode)
            _overlay.SetActive(debugMode);
    }

    /// <summary>The application went to the background or came back: the player's settings and progress are kept.</summary>
    public void OnApplicationPause(bool paused) => SaveSystemTables();

    public void OnApplicationQuit()
    {
        Log.Debug("Application ending after " + _loop.Clock.UnscaledTime.ToString(CultureInfo.InvariantCulture) + " seconds");
        SaveSystemTables();
    }

    public void OnLowMemory()
    {
        _shell.FreeUnusedAssets();
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
    }

    public void SetLoadingProgress(float progress)
    {
        loadingBar.Value = progress;
        loadingText.Text = Math.Round((double)progress * 100, 2, MidpointRounding.ToEven).ToString(CultureInfo.InvariantCulture) + "%";
    }

    /// <summary>Never called; kept as the place for a memory probe.</summary>
    public void TestMemory()
    {
    }

    private void SaveSystemTables()
    {
        if (!_state.playing || _state.app is not { Services.IsDisposed: false } session)
            return;
        using (session.Services.Enter())
        {
            LocalDb.Singleton.Save("sys");
            session.App.Seen?.Flush();
        }
    }

    private void OnExit(PlayerSession session, Action? sessionExit)
    {
        using (session.Services.Enter())
            LocalDb.Singleton.Save("sys");
        _state.playing = false;
        if (_state.bundle != null)
        {
            if (_state.ownsBundle)
                _state.bundle.Dispose();
            _state.bundle = null;
            _state.ownsBundle = false;
        }
        if (!_state.isPlatform)
        {
            sessionExit?.Invoke();
            _shell.Quit();
            return;
        }
        // The store takes over once this frame of the game is over.
        _loop.Post(() =>
        {
            session.Dispose();
            if (ReferenceEquals(_state.app, session))
                _state.app = null;
            _shell.LoadScene("Platform");
            _shell.SetWindowed(_shell.ScreenWidth, _shell.ScreenHeight);
        });
    }

    private string? ResourceBaseUrl() => _state.options?["resourceBaseUrl"] is JValue { Type: JTokenType.String } value ? (string?)value : null;

    private void LoadBuiltInArchive()
    {
        if (!File.Exists(_state.assetBundleLocalPath))
            return;
        try
        {
            _state.bundle = ZipAssetArchive.OpenFile(_state.assetBundleLocalPath);
            _state.ownsBundle = true;
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            Log.Error($"The built-in game {_state.assetBundleLocalPath} cannot be read: {e.Message}");
        }
    }

    private static (UiNode, UiSlider, UiText) CreateLoading(UiScreen screen)
    {
        var root = screen.CreateCanvas("Loading", LoadingOrder);
        var back = root.AddChild("Background");
        back.Stretch();
        back.AddComponent<UiImage>().Color = new UiColor(0.08f, 0.08f, 0.1f, 1);
        var bar = root.AddChild("LoadingBar");
        bar.SizeDelta = new Vector2(0.7f * screen.Width, 100);
        bar.AddComponent<UiImage>().Color = new UiColor(0.25f, 0.25f, 0.28f, 1);
        var fill = bar.AddChild("Fill");
        fill.AddComponent<UiImage>().Color = new UiColor(0.85f, 0.85f, 0.9f, 1);
        var slider = bar.AddComponent<UiSlider>();
        slider.FillRect = fill;
        slider.Interactable = false;
        slider.SetValueWithoutNotify(0);
        var label = root.AddChild("LoadingText");
        label.SetRect(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 1), new Vector2(0, -70), new Vector2(600, 80));
        var text = label.AddComponent<UiText>();
        text.FontSize = 48;
        text.Alignment = TextAnchor.UpperCenter;
        text.Color = UiColor.White;
        text.Text = "0%";
        root.SetActive(false);
        return (root, slider, text);
    }

    /// <summary>
    /// The overlay in screen pixels at the top-left corner. The text is white: the colour given for it
    /// (33, 33, 33) saturates in a 0-to-1 colour, and a dark grey would not read on the dark background.
    /// </summary>
    private static (UiNode, UiText) CreateOverlay(UiScreen screen) =>
        TextPanel.Create(screen, "SystemInfo", OverlayOrder, "Label", new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1),
            new Vector2(1400, 600), new UiColor(0, 0, 0, 0.7f), new Vector2(32, 24), 48);
}
