using Newtonsoft.Json.Linq;
using Render.Database;
using Render.Models;
using Render.Scenes;
using Render.Structs.Game;
using Render.Views;
using Tandrel.Engine.Assets;
using Tandrel.Engine.Loop;
using Tandrel.Engine.Media.Audio;
using Tandrel.Engine.Services;
using Tandrel.Engine.Ui;
using Config = Render.Structs.App.Config;

namespace Render.App;

/// <summary>
/// A game wired to a main loop and a UI system: the shared scene canvas on the UI screen, the frame's
/// input snapshot for the controller, and the controller's frame in the loop's update stage. The
/// window host and headless play (command line, tests) run the player through it. The session owns
/// the game's state (<see cref="Services"/>): it begins the scope that the player's facades (Db,
/// LocalDb, I18n, the pools, App's statics ...) reach while it runs, and disposing it ends that state.
/// </summary>
public sealed class PlayerSession : IDisposable
{
    public const int DesignWidth = 1920;
    public const int DesignHeight = 1080;

    private readonly MainLoop _loop;
    private readonly Action _frame;
    private bool _started;

    /// <summary>Opens the game of an archive (a .ab file or a folder laid out like one).</summary>
    /// <exception cref="GameLoadException">The archive holds no readable game document.</exception>
    public PlayerSession(MainLoop loop, UiSystem ui, IAssetArchive archive)
        : this(loop, ui, BeginServices(), () => new App(new Config(DesignWidth, DesignHeight, ""), archive))
    {
    }

    /// <summary>Plays a document that was read already.</summary>
    public PlayerSession(MainLoop loop, UiSystem ui, Root root, IAssetArchive? archive = null)
        : this(loop, ui, BeginServices(), () => new App(new Config(DesignWidth, DesignHeight, ""), root, archive))
    {
    }

    private PlayerSession(MainLoop loop, UiSystem ui, ServiceScope services, Func<App> createApp)
    {
        Services = services;
        try
        {
            App = createApp();
        }
        catch
        {
            services.Dispose();
            throw;
        }
        _loop = loop;
        Ui = ui;
        _frame = RunFrame;
        App.Input = ui.Input.Current;
        App.Exit = () => ExitRequested = true;
        App.ScreenCapture = new SoftwareScreenCapture(ui);
        PlayerEvents.GameOver += OnGameOver;
        PlayerEvents.SceneStarted += OnSceneStarted;
    }

    public App App { get; }

    /// <summary>The game's own state; current on the flow that made the session and inside its frames.</summary>
    public ServiceScope Services { get; }

    public UiSystem Ui { get; }

    /// <summary>
    /// Where the game's sound goes: the host's device, or by default an output that consumes the
    /// mixed samples at the frame clock's pace, so that plays end and fades run without a sound card.
    /// Set it before <see cref="Start"/>; the host keeps ownership of an output it gives.
    /// </summary>
    public IAudioOutput AudioOutput
    {
        get => _audioOutput;
        set
        {
            if (_started)
                throw new InvalidOperationException("The audio output is chosen before the game starts.");
            if (_ownsAudioOutput)
                _audioOutput.Dispose();
            _audioOutput = value;
            _ownsAudioOutput = false;
        }
    }

    private IAudioOutput _audioOutput = new SimulatedAudioOutput();
    private bool _ownsAudioOutput = true;

    /// <summary>The story reached its end ("GAME OVER").</summary>
    public bool IsGameOver { get; private set; }

    /// <summary>The game asked to leave.</summary>
    public bool ExitRequested { get; private set; }

    /// <summary>The game runs ahead by itself (fast-forward, autoplay without delay): see <see cref="App.IsFastForwarding"/>.</summary>
    public bool IsFastForwarding
    {
        get
        {
            if (!_started || Services.IsDisposed)
                return false;
            using (Services.Enter())
                return App.IsFastForwarding;
        }
    }

    /// <summary>Scenes started so far.</summary>
    public int ScenesStarted { get; private set; }

    /// <summary>Puts the scene canvas on the screen, runs the controller every frame and starts the game.</summary>
    public void Start()
    {
        if (_started)
            return;
        _started = true;
        using var entered = Services.Enter();
        // Scripted positions in design pixels land where the scenes' canvas puts them.
        Ui.Screen.MatchRule = (width, height, designWidth, designHeight) => Utils.ScreenMatch.ForScreen(width, height, designWidth, designHeight);
        SceneCanvas.Install(Ui.Screen, Ui.Events);
        _audioOutput.Attach(AudioMixer.Current);
        _loop.Add(FrameStage.Update, _frame);
        var previous = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(_loop.Context);
        try
        {
            App.Init();
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(previous);
        }
    }

    /// <summary>
    /// The state at the end of a run: the current scene, the open plugins, the language, both database
    /// documents, and what each element of the current scene and then of each plugin shows.
    /// </summary>
    public JObject DescribeState()
    {
        using var entered = Services.Enter();
        var elements = new JArray();
        var current = App.currentGeScene;
        if (current != null)
            AddElements(elements, current);
        foreach (var plugin in App.plugins)
            AddElements(elements, plugin);
        return new JObject
        {
            ["scene"] = current?.GetId() ?? "",
            ["plugins"] = new JArray(App.plugins.Select(p => p.GetId())),
            ["locale"] = I18n.locale,
            ["db"] = DocumentOf("db"),
            ["sys"] = DocumentOf("sys"),
            ["elements"] = elements,
        };
    }

    /// <summary>Ends the game and with it every piece of state it made (the scope is left, when current).</summary>
    public void Dispose()
    {
        if (Services.IsDisposed)
            return;
        _loop.Remove(FrameStage.Update, _frame);
        using (Services.Enter())
        {
            PlayerEvents.GameOver -= OnGameOver;
            PlayerEvents.SceneStarted -= OnSceneStarted;
            if (_started)
            {
                App.StopAll("");
                App.Destroy();
                // The canvas was the game's: it leaves the screen, which may serve the next game.
                SceneCanvas.Root.Destroy();
            }
            _audioOutput.Attach(null);
            if (_ownsAudioOutput)
                _audioOutput.Dispose();
        }
        Services.Dispose();
    }

    private static ServiceScope BeginServices() => ServiceScope.BeginGame();

    // The frame reaches this game's state even when the loop is stepped from another flow.
    private void RunFrame()
    {
        using (Services.Enter())
        {
            // The output hears the frame's sound before the app looks at what has finished.
            _audioOutput.Advance(_loop.Clock.UnscaledDeltaTime);
            App.Frame();
        }
    }

    private static void AddElements(JArray into, GeScene scene)
    {
        foreach (var element in scene.Elements)
            into.Add(element.DescribeState());
    }

    private static JToken DocumentOf(string name) =>
        LocalDb.Get(name) is { } document ? JObject.FromObject(document) : new JObject();

    private void OnGameOver() => IsGameOver = true;

    private void OnSceneStarted(string uuid, string name, string type) => ScenesStarted++;
}
