using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Render.App;
using Render.Database;
using Render.Models;
using Render.Structs.Game;
using Tandrel.Commands;
using Tandrel.Desktop.Audio;
using Tandrel.Desktop.Window;
using Tandrel.Engine.Assets;
using Tandrel.Engine.Logging;
using Tandrel.Engine.Loop;
using Tandrel.Engine.Storage;
using Tandrel.Engine.Ui;
using Tandrel.Host.Scripting;
using GameDb = Render.Models.Db.Db;

namespace Tandrel.Host;

/// <summary>
/// Runs `tandrel play`: opens the game, sets up the data folder, the log sinks and the trace, plays
/// the game headless on the simulated clock or in a window, writes the final state when asked, and
/// ends the trace with the reason it stopped.
/// </summary>
public sealed class PlayHost
{
    /// <summary>A run without a limit stops after this long with nothing scheduled and no scene change.</summary>
    public const double IdleSeconds = 5.0;

    /// <summary>The built-in game: the demo's archive in the data folder beside the executable.</summary>
    public static readonly string BuiltInArchivePath = Path.Combine(AppContext.BaseDirectory, "data", "android.ab");

    private readonly PlayOptions _options;
    private readonly TextWriter _output;
    private readonly TextWriter _error;

    public PlayHost(PlayOptions options, TextWriter output, TextWriter error)
    {
        _options = options;
        _output = output;
        _error = error;
    }

    public int Run()
    {
        if (!_options.Headless && !RaylibWindow.DisplayAvailable)
        {
            _error.WriteLine("There is no display to open a window on. Run with --headless, or under xvfb-run.");
            return ExitCodes.GameUnavailable;
        }
        IReadOnlyList<Scripting.ScriptedInput> script = Array.Empty<Scripting.ScriptedInput>();
        if (_options.Input != null)
        {
            try
            {
                script = InputScript.Load(_options.Input);
            }
            catch (InputScriptException e)
            {
                _error.WriteLine(e.Message);
                return ExitCodes.Usage;
            }
        }

        GameSource? source = null;
        Root root = default;
        try
        {
            source = OpenGame();
            if (source != null)
                root = source.ReadRoot();
        }
        catch (GameLoadException e)
        {
            source?.Dispose();
            _error.WriteLine("The game cannot be loaded: " + e.Message);
            return ExitCodes.GameUnavailable;
        }

        using (source)
            return Play(source != null ? root : null, source?.Archive, script);
    }

    /// <summary>The game named on the command line, else the built-in demo, else none.</summary>
    private GameSource? OpenGame()
    {
        if (!string.IsNullOrWhiteSpace(_options.Game))
            return GameSource.Open(_options.Game);
        return File.Exists(BuiltInArchivePath) ? GameSource.Open(BuiltInArchivePath) : null;
    }

    private int Play(Root? game, IAssetArchive? archive, IReadOnlyList<Scripting.ScriptedInput> script)
    {
        DataFolder.Use(_options.DataDir);
        try
        {
            DataFolder.Prepare();
        }
        catch (StorageException e)
        {
            _error.WriteLine(e.Message);
            return ExitCodes.GameUnavailable;
        }
        LocalDb.ResetSingleton();
        GameDb.Destroy();
        var console = new ConsoleLogSink(_error, _options.Debug, colour: ReferenceEquals(_error, Console.Error) && !Console.IsErrorRedirected);
        Log.AddSink(console);
        var loop = new MainLoop();
        loop.Install();
        TraceWriter? trace = null;
        TraceLogSink? traceLog = null;
        UiSystem? ui = null;
        PlayerSession? session = null;
        try
        {
            try
            {
                trace = OpenTrace(loop.Clock);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                _error.WriteLine($"Cannot write the trace to {_options.Trace}: {StorageException.ReasonOf(e)}.");
                return ExitCodes.Usage;
            }
            if (trace != null)
            {
                traceLog = new TraceLogSink(trace);
                Log.AddSink(traceLog);
                Subscribe(trace);
            }
            ui = new UiSystem(loop) { BuildDrawLists = !_options.Headless || _options.Screenshot != null };
            if (game is { } root)
            {
                session = new PlayerSession(loop, ui, root, archive);
                // The database belongs to the game's scope, which the session has just begun.
                if (_onDb != null)
                    GameDb.Changed += _onDb;
                if (_options.Lang != null)
                {
                    // Stored before the game starts, so the game finds a language and does not pick its default.
                    LocalDb.Init(root.app.uuid ?? "");
                    GameDb.SetLanguage(_options.Lang, _options.Lang);
                }
            }
            else
            {
                // As the player host does without an archive: say so, and run the loop with nothing to play.
                Log.Error("bundle and gaomeData are null");
            }
            ScriptFeeder.Feed(script, ui.Script, _options.Fps);

            var reason = _options.Headless ? RunHeadless(loop, ui, session) : RunWindow(ui, session);
            // The save and the end of the trace come whatever happens to the other output files.
            var written = SaveHeadlessScreenshot(ui);
            var state = _options.State == null ? null : session?.DescribeState() ?? EmptyState();
            if (session != null)
                LocalDb.Singleton.Save("sys");
            trace?.WriteEnd(reason);
            trace?.Flush();
            if (_traceStream?.Failure is { } failure)
            {
                _error.WriteLine($"Cannot write the trace to {_options.Trace}: {StorageException.ReasonOf(failure)}.");
                written = false;
            }
            if (state != null && !TryWrite("the state", _options.State!, () => WriteState(state)))
                written = false;
            return written ? ExitCodes.Ok : ExitCodes.Usage;
        }
        finally
        {
            if (trace != null)
                Unsubscribe();
            session?.Dispose();
            ui?.Dispose();
            if (traceLog != null)
                Log.RemoveSink(traceLog);
            trace?.Dispose();
            Log.RemoveSink(console);
            GameDb.Destroy();
            LocalDb.ResetSingleton();
        }
    }

    private string RunHeadless(MainLoop loop, UiSystem ui, PlayerSession? session)
    {
        var backend = new HeadlessBackend(loop, _options.Fps);
        long limit = long.MaxValue;
        string limitReason = "idle";
        if (_options.Frames is { } frames)
        {
            limit = frames;
            limitReason = "frames";
        }
        else if (_options.Seconds is { } seconds)
        {
            limit = backend.FramesFor(seconds);
            limitReason = "seconds";
        }
        var untilIdle = _options.UntilIdle || (_options.Frames == null && _options.Seconds == null);
        var idle = new IdleWatch(loop, ui, session);
        string? stopped = null;

        session?.Start();
        if (Stopped(session, untilIdle, idle, out stopped))
            return stopped!;
        backend.Run(limit, () => Stopped(session, untilIdle, idle, out stopped));
        return stopped ?? limitReason;
    }

    private static bool Stopped(PlayerSession? session, bool untilIdle, IdleWatch idle, out string? reason)
    {
        reason = null;
        if (session?.ExitRequested == true)
            reason = "exit";
        else if (untilIdle && session?.IsGameOver == true)
            reason = "gameover";
        else if (untilIdle && idle.IsIdle())
            reason = "idle";
        return reason != null;
    }

    private string RunWindow(UiSystem ui, PlayerSession? session)
    {
        var window = new RaylibWindow("Tandrel", PlayerSession.DesignWidth, PlayerSession.DesignHeight, _options.Fps);
        // The sound card is the host's; muted, the game's sound keeps time on the frame clock.
        using var audio = _options.Mute ? new Engine.Media.Audio.SimulatedAudioOutput() : RaylibAudioOutput.Open();
        if (session != null)
        {
            session.App.Platform = new WindowPlatform(window);
            session.App.UrlOpener = new SystemUrlOpener();
            window.CatchUp = () => session.IsFastForwarding;
            session.AudioOutput = audio;
        }
        var limit = _options.Frames ?? (_options.Seconds is { } s ? FrameClock.FramesFor(s, _options.Fps) : (long?)null);
        var idle = new IdleWatch(ui.Loop, ui, session);
        string? stopped = null;
        if (session != null)
            session.App.ScreenCapture = new WindowScreenCapture(window);
        session?.Start();
        window.Run(ui, () =>
        {
            if (Stopped(session, _options.UntilIdle, idle, out stopped))
                return true;
            if (limit.HasValue && ui.Loop.Clock.FrameCount >= limit.Value)
            {
                stopped = _options.Frames.HasValue ? "frames" : "seconds";
                return true;
            }
            return false;
        }, _options.Screenshot);
        // Closing the window is the player leaving the game.
        return stopped ?? "exit";
    }

    private TraceWriter? OpenTrace(FrameClock clock)
    {
        if (string.IsNullOrEmpty(_options.Trace))
            return null;
        if (_options.Trace == "-")
            return new TraceWriter(_output, clock, ownsWriter: false);
        // Written in place as the run goes (a FIFO or a link works as it would for a shell); unbuffered
        // below the writer, so a full disk shows at the next flush and not only when the file closes.
        var file = new FileStream(CreateFile(_options.Trace), FileMode.Create, FileAccess.Write, FileShare.Read, bufferSize: 0);
        _traceStream = new GuardedStream(file);
        return new TraceWriter(new StreamWriter(_traceStream), clock, ownsWriter: true);
    }

    private GuardedStream? _traceStream;

    /// <summary>The state of a run with no game to play.</summary>
    private static JObject EmptyState() => new()
    {
        ["scene"] = "", ["plugins"] = new JArray(), ["locale"] = "", ["db"] = new JObject(), ["sys"] = new JObject(), ["elements"] = new JArray(),
    };

    /// <summary>A headless run draws its last frame with the software renderer; a window saves its own.</summary>
    private bool SaveHeadlessScreenshot(UiSystem ui) =>
        !_options.Headless || _options.Screenshot is not { } path || TryWrite("the screenshot", path, () => ui.SaveScreenshot(path));

    /// <summary>Writes an output file the command line asked for; a path that cannot be written is the caller's mistake, said plainly.</summary>
    private bool TryWrite(string what, string path, Action write)
    {
        try
        {
            write();
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _error.WriteLine($"Cannot write {what} to {path}: {StorageException.ReasonOf(e)}.");
            return false;
        }
    }

    private void WriteState(JObject state)
    {
        var text = state.ToString(Formatting.Indented);
        if (_options.State == "-")
        {
            _output.WriteLine(text);
            return;
        }
        AtomicFile.WriteAllText(CreateFile(_options.State!), text + Environment.NewLine);
    }

    private static string CreateFile(string path)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(folder))
            Directory.CreateDirectory(folder);
        return path;
    }

    private Action<string, string, string>? _onScene;
    private Action<string, string>? _onPlugin;
    private Action<string, JToken>? _onDb;
    private Action<string, string, string, float>? _onAudio;
    private Action<string>? _onOpen;

    private void Subscribe(TraceWriter trace)
    {
        // Each event is written as it happens, so the values need no copy.
        _onScene = trace.WriteScene;
        _onPlugin = trace.WritePlugin;
        _onDb = trace.WriteDb;
        _onAudio = trace.WriteAudio;
        PlayerEvents.SceneStarted += _onScene;
        PlayerEvents.PluginChanged += _onPlugin;
        PlayerEvents.AudioChanged += _onAudio;
        _onOpen = url => trace.Write("open", new JObject { ["url"] = url });
        PlayerEvents.UrlOpened += _onOpen;
    }

    private void Unsubscribe()
    {
        PlayerEvents.SceneStarted -= _onScene;
        PlayerEvents.PluginChanged -= _onPlugin;
        GameDb.Changed -= _onDb;
        PlayerEvents.AudioChanged -= _onAudio;
        PlayerEvents.UrlOpened -= _onOpen;
    }

    /// <summary>
    /// Idle: nothing scheduled (timers, finite tweens, script input) and no scene change for
    /// <see cref="IdleSeconds"/>. An endless effect (a lamp that pulses forever) never finishes, so it
    /// does not keep a run from going idle.
    /// </summary>
    private sealed class IdleWatch
    {
        private readonly MainLoop _loop;
        private readonly UiSystem _ui;
        private readonly PlayerSession? _session;
        private double _since;
        private int _scenes = -1;

        public IdleWatch(MainLoop loop, UiSystem ui, PlayerSession? session)
        {
            _loop = loop;
            _ui = ui;
            _session = session;
            _since = loop.Clock.UnscaledTime;
        }

        public bool IsIdle()
        {
            var now = _loop.Clock.UnscaledTime;
            var busy = _loop.HasScheduledWork || _ui.Tweens.FiniteActiveCount > 0 || _ui.Script.PendingCount > 0 || _session?.App.dispatching == true;
            var scenes = _session?.ScenesStarted ?? 0;
            if (busy || scenes != _scenes)
            {
                _scenes = scenes;
                _since = now;
                return false;
            }
            return now - _since >= IdleSeconds - 1e-9;
        }
    }
}
