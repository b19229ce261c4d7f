using Render.App;
using Render.Database;
using Render.Models;
using Render.Scenes;
using Render.Structs.Game;
using Render.Structs;
using Tandrel.Engine.Input;
using Tandrel.Engine.Loop;
using Tandrel.Engine.Storage;
using Tandrel.Engine.Ui;
using PlayerApp = Render.App.App;
using GameDb = Render.Models.Db.Db;

namespace Tandrel.Render.Tests.Support;

/// <summary>
/// A game played headless for a test: a fresh data folder, a main loop at 30 frames per second with
/// the UI toolkit, the player session, and a record of the scenes and plugins it reports. Input goes
/// through the toolkit's scripted input, the same road as real input.
/// </summary>
public sealed class HeadlessPlayer : IDisposable
{
    public const int Fps = 30;

    private readonly TempFolder? _data;
    private readonly HeadlessBackend _backend;

    /// <param name="document">The game document (single quotes allowed).</param>
    /// <param name="dataFolder">A data folder that outlives the player (a restart of the game); a fresh one by default.</param>
    /// <param name="archive">The game's media, when the test has some.</param>
    public HeadlessPlayer(string document, string? dataFolder = null, Tandrel.Engine.Assets.IAssetArchive? archive = null)
    {
        if (dataFolder == null)
            _data = new TempFolder();
        Loop = new MainLoop();
        Loop.Install();
        Ui = new UiSystem(Loop) { BuildDrawLists = false };
        _backend = new HeadlessBackend(Loop, Fps);
        // The session begins the game's scope; everything below belongs to this game alone.
        Session = new PlayerSession(Loop, Ui, Documents.Read(document), archive);
        DataFolder.Use(dataFolder ?? _data!.Path);
        // The test kinds belong to this game only: the next game starts with the built-in kinds.
        TestJobs.Register(Session.App.Kinds);
        ProbeElement.Register(Session.App.Kinds);
        TextProbeElement.Register(Session.App.Kinds);
        Log = new global::Render.Tests.LogRecorder();
        PlayerEvents.SceneStarted += OnScene;
        PlayerEvents.PluginChanged += OnPlugin;
    }

    public MainLoop Loop { get; }

    public UiSystem Ui { get; }

    public PlayerSession Session { get; }

    public PlayerApp App => Session.App;

    public global::Render.Tests.LogRecorder Log { get; }

    /// <summary>Uuids of the scenes started, in order.</summary>
    public List<string> Scenes { get; } = new();

    /// <summary>"id:open" and "id:close", in order.</summary>
    public List<string> PluginEvents { get; } = new();

    public GeScene Current => App.currentGeScene ?? throw new InvalidOperationException("No scene has started.");

    public double Seconds => Loop.Clock.UnscaledTime;

    public HeadlessPlayer Start()
    {
        Session.Start();
        return this;
    }

    public HeadlessPlayer Step(int frames = 1)
    {
        _backend.Run(frames);
        return this;
    }

    /// <summary>Runs until the clock reaches the given simulated time.</summary>
    public HeadlessPlayer RunTo(double seconds)
    {
        while (Loop.Clock.UnscaledTime < seconds - 1e-9)
            _backend.Step();
        return this;
    }

    public HeadlessPlayer RunFor(double seconds) => RunTo(Seconds + seconds);

    /// <summary>A click at a design point, pressed and released in the next frame.</summary>
    public HeadlessPlayer Click(float x = 960, float y = 540)
    {
        Ui.Script.Click(Loop.Clock.Milliseconds, x, y);
        return Step();
    }

    /// <summary>The mouse wheel turned at a design point: notches up when positive.</summary>
    public HeadlessPlayer Wheel(float notches, float x = 960, float y = 540)
    {
        Ui.Script.Wheel(Loop.Clock.Milliseconds, x, y, notches);
        return Step();
    }

    public HeadlessPlayer KeyDown(Key key)
    {
        Ui.Script.KeyDown(Loop.Clock.Milliseconds, key);
        return Step();
    }

    public HeadlessPlayer KeyUp(Key key)
    {
        Ui.Script.KeyUp(Loop.Clock.Milliseconds, key);
        return Step();
    }

    /// <summary>Holds a key for the given time, then releases it.</summary>
    public HeadlessPlayer Hold(Key key, double seconds)
    {
        KeyDown(key);
        RunTo(Seconds - 1.0 / Fps + seconds);
        return KeyUp(key);
    }

    /// <summary>Asks the current scene's model for a change, as a job would.</summary>
    public void RequestNext(string? to = null, bool force = false)
    {
        var args = new DispatchArgs(DispatchAction.Next);
        args.payload.to = to;
        args.payload.force = force;
        Current.model.Next!(args);
    }

    public void RunPluginJob(string id, string action, int sortOrder = 0) =>
        Current.model.RunPluginJob!(id, new Job { action = action, __sortOrder = sortOrder }, null);

    public void Dispose()
    {
        using (Session.Services.Enter())
        {
            PlayerEvents.SceneStarted -= OnScene;
            PlayerEvents.PluginChanged -= OnPlugin;
            Log.Dispose();
        }
        Session.Dispose();
        Ui.Dispose();
        _data?.Dispose();
    }

    private void OnScene(string uuid, string name, string type) => Scenes.Add(uuid);

    private void OnPlugin(string id, string action) => PluginEvents.Add(id + ":" + action);
}
