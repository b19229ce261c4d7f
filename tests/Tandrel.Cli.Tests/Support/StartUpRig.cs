using Tandrel.Engine.Input;
using Tandrel.Engine.Logging;
using Tandrel.Engine.Loop;
using Tandrel.Engine.Services;
using Tandrel.Engine.Storage;
using Tandrel.Engine.Ui;
using Tandrel.Host;

namespace Tandrel.Cli.Tests.Support;

/// <summary>
/// The player's start-up scene on a headless loop at 30 frames a second, in a scope of its own (its
/// data folder, log and game state are the test's), with a built-in data folder that is empty unless
/// the test puts an archive there.
/// </summary>
public sealed class StartUpRig : IDisposable, ILogSink
{
    public const double Frame = 1.0 / 30;

    private readonly ServiceScope _scope;
    private readonly ServiceScope.EnteredScope _entered;

    public StartUpRig()
    {
        _scope = ServiceScope.Begin("start-up test");
        _entered = _scope.Enter();
        DataFolder.Use(Data.Path);
        Log.AddSink(this);
        Loop = new MainLoop();
        Loop.Install();
        Ui = new UiSystem(Loop);
        State = new HostState(BuiltIn.Path);
        Scene = new RenderScene(Loop, Ui, Shell, State);
    }

    public TempFolder Data { get; } = new();

    public TempFolder BuiltIn { get; } = new();

    public MainLoop Loop { get; }

    public UiSystem Ui { get; }

    public RecordingShell Shell { get; } = new();

    public HostState State { get; }

    public RenderScene Scene { get; }

    public List<string> Errors { get; } = new();

    public string SysFile(string uuid) => Path.Combine(Data.Path, uuid + "-sys");

    public StartUpRig Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
            Loop.RunFrame(Frame);
        return this;
    }

    public StartUpRig RunFor(double seconds) => Step((int)Math.Round(seconds / Frame));

    /// <summary>A press and release at a point (design pixels, origin top-left) in the next frame.</summary>
    public StartUpRig Tap(float x, float y)
    {
        var now = Loop.Clock.Milliseconds;
        Ui.Script.Press(now, x, y).Release(now + 1, x, y);
        return Step();
    }

    /// <summary>Four quick taps in the bottom-left corner.</summary>
    public StartUpRig CornerTaps(int count, double secondsApart = 0.2)
    {
        for (var i = 0; i < count; i++)
        {
            Tap(20, 1060);
            RunFor(secondsApart - Frame);
        }
        return this;
    }

    public StartUpRig Type(params Key[] keys)
    {
        foreach (var key in keys)
        {
            var now = Loop.Clock.Milliseconds;
            Ui.Script.KeyDown(now, key).KeyUp(now + 1, key);
            Step();
            Step();
        }
        return this;
    }

    bool ILogSink.WantsDebug => false;

    void ILogSink.Write(in LogEntry entry)
    {
        if (entry.Level == LogLevel.Error)
            Errors.Add(entry.Message);
    }

    public void Dispose()
    {
        Scene.Stop();
        State.app?.Dispose();
        Ui.Dispose();
        Log.RemoveSink(this);
        _entered.Dispose();
        _scope.Dispose();
        Data.Dispose();
        BuiltIn.Dispose();
    }
}
