using System.Reflection;
using System.Runtime.InteropServices;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Render.App;
using Render.Database;
using Render.Models;
using Render.Structs.Game;
using Render.Utils;
using Tandrel.Commands;
using Tandrel.Desktop.Audio;
using Tandrel.Desktop.Window;
using Tandrel.Engine.Assets;
using Tandrel.Engine.Logging;
using Tandrel.Engine.Loop;
using Tandrel.Engine.Storage;
using Tandrel.Engine.Ui;
using Tandrel.Host.Scripting;
using Tandrel.Host.Voicing;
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

    /// <summary>The player's version as the system-information overlay shows it (without the source revision).</summary>
    private static string CoreVersion =>
        typeof(PlayHost).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion.Split('+')[0] ?? "0.0.0";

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

        // A store run has no game of its own: the store hands the games over as they are chosen.
        if (_options.StoreEnv != null)
            return Play(null, null, script);

        GameSource? source = null;
        Root root = default;
        string? loadProblem = null;
        try
        {
            source = OpenGame();
            if (source != null)
                root = source.ReadRoot();
        }
        catch (GameLoadException e)
        {
            source?.Dispose();
            source = null;
            // A watched game is mended while it is watched: the run shows the problem and waits.
            if (!Watching)
            {
                _error.WriteLine("The game cannot be loaded: " + e.Message);
                return ExitCodes.GameUnavailable;
            }
            loadProblem = "The game cannot be loaded: " + e.Message;
        }

        if (_options.Coverage != null && !CoverageUsable(root.app.uuid))
        {
            source?.Dispose();
            return ExitCodes.Usage;
        }

        using (source)
            return Play(source != null ? root : null, source?.Archive, script, loadProblem);
    }

    /// <summary>The run plays the named game again whenever it changes.</summary>
    private bool Watching => _options.Watch && !string.IsNullOrWhiteSpace(_options.Game);

    /// <summary>
    /// Why an output file cannot be written because its folder is missing, or null. No folder is ever
    /// made for an output file: a mistyped path is the caller's mistake, said like any unwritable file.
    /// </summary>
    private static string? MissingFolder(string? path)
    {
        if (string.IsNullOrEmpty(path) || path == "-")
            return null;
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (string.IsNullOrEmpty(folder) || Directory.Exists(folder))
            return null;
        return File.Exists(folder) ? $"{folder} is a file, not a folder" : $"there is no folder {folder}";
    }

    /// <summary>The game named on the command line, else the built-in demo, else none.</summary>
    private GameSource? OpenGame()
    {
        if (!string.IsNullOrWhiteSpace(_options.Game))
            return GameSource.Open(_options.Game);
        return File.Exists(BuiltInArchivePath) ? GameSource.Open(BuiltInArchivePath) : null;
    }

    /// <param name="loadProblem">Why the watched game could not be read at the start, or null.</param>
    private int Play(Root? game, IAssetArchive? archive, IReadOnlyList<Scripting.ScriptedInput> script, string? loadProblem = null)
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
        var console = new ConsoleLogSink(_error, _options.Debug, colour: ReferenceEquals(_error, Console.Error) && !Console.IsErrorRedirected);
        Log.AddSink(console);
        using var witness = new RunWitness();
        var loop = new MainLoop();
        loop.Install();
        TraceWriter? trace = null;
        TraceLogSink? traceLog = null;
        UiSystem? ui = null;
        PlayerSession? session = null;
        DevOverlay? devOverlay = null;
        PlayerKeys? playerKeys = null;
        GameWatcher? watcher = null;
        StoreShell? store = null;
        try
        {
            try
            {
                trace = OpenTrace(loop.Clock);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                var why = e is DirectoryNotFoundException && MissingFolder(_options.Trace) is { } missing ? missing : StorageException.ReasonOf(e);
                _error.WriteLine($"Cannot write the trace to {_options.Trace}: {why}.");
                return ExitCodes.Usage;
            }
            if (trace != null)
            {
                traceLog = new TraceLogSink(trace);
                Log.AddSink(traceLog);
                Subscribe(trace);
            }
            ui = new UiSystem(loop) { BuildDrawLists = !_options.Headless || _options.Screenshot != null };
            if (game is { } named && StartProblem(named) is { } problem)
            {
                _error.WriteLine(problem);
                return ExitCodes.Usage;
            }
            var window = _options.Headless ? null : new RaylibWindow(_options.StoreEnv != null ? "Tandrel Store" : "Tandrel", PlayerSession.DesignWidth, PlayerSession.DesignHeight, _options.Fps);
            store = _options.StoreEnv != null ? new StoreShell(window, loop, ui, Enum.Parse<Platform.Environments>(_options.StoreEnv), CoreVersion, _options.DebugDuskwren) : null;
            var shell = store ?? new PlayShell(window);
            var scene = new RenderScene(loop, ui, shell, new HostState(Path.GetDirectoryName(BuiltInArchivePath)!))
            {
                version = CoreVersion,
                // Headless runs stand for no distribution platform and no network: they never reach the service.
                platform = window != null ? WindowPlatform.DistributionName : "",
            };
            if (store != null)
            {
                store.Render = scene;
                if (trace != null)
                    StoreTrace.Subscribe(store, trace);
            }
            if (game is { } document)
                RenderScene.Init(scene.State, document, archive);
            if (_options.Debug)
                devOverlay = new DevOverlay(loop, ui, () => scene.Session) { SettingsKeys = new PlayerSettingsKeys(PlaysForThePlayer(window != null) ? DataFolder.Path : null) };
            playerKeys = new PlayerKeys(loop, ui, () => scene.Session, CaptureOf(window, ui), new SelfVoicing(ui, window != null ? new EspeakSpeaker() : null));
            scene.Prepare = started =>
            {
                using (started.Services.Enter())
                {
                    // The database belongs to the game's scope, which the session has just begun.
                    if (_onDb != null)
                        GameDb.Changed += _onDb;
                    if (_options.Lang != null)
                    {
                        // A watched game that could not be read at first brings its own document.
                        var root = game ?? started.App.Root;
                        // Stored before the game starts, so the game finds a language and does not pick its default.
                        LocalDb.Init(root.app.uuid ?? "");
                        GameDb.SetLanguage(_options.Lang, _options.Lang);
                        WarnOfMissingLanguage(root, _options.Lang);
                    }
                    started.App.StartSceneUuid = _options.Scene;
                    UsePlayerSettings(started.App, window != null);
                    if (_options.Sets.Count > 0)
                        started.App.DatabaseInstalled = WriteSets;
                    if (window != null)
                    {
                        started.App.Platform = new WindowPlatform(window);
                        started.App.UrlOpener = new SystemUrlOpener();
                        window.CatchUp = () => started.IsFastForwarding;
                        started.App.ScreenCapture = new WindowScreenCapture(window);
                        if (_windowAudio != null)
                            started.AudioOutput = _windowAudio;
                    }
                }
            };
            if (Watching)
                watcher = new GameWatcher(loop, ui, scene, _options.Game!, new[] { _options.Trace, _options.State, _options.Screenshot, _options.Coverage }.OfType<string>());
            if (loadProblem != null)
                watcher!.AwaitGame(loadProblem);
            ScriptFeeder.Feed(script, ui.Script, _options.Fps);

            var reason = window == null ? RunHeadless(loop, ui, scene, shell, out session) : RunWindow(ui, window, scene, shell, out session);
            // A reloaded game is the one whose state is written.
            session = scene.Session ?? session;
            // The save and the end of the trace come whatever happens to the other output files.
            var written = SaveHeadlessScreenshot(ui) && !_windowScreenshotFailed;
            var state = _options.State == null ? null : session?.DescribeState() ?? EmptyState();
            if (state != null && store != null)
                state["store"] = store.DescribeStore();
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
            if (_options.Coverage != null && !WriteCoverage(game?.app.uuid ?? session?.App.Root.app.uuid, witness.Reached))
                written = false;
            if (!written)
                return ExitCodes.Usage;
            // A watched game that never read well in the whole run could not be loaded, as without --watch.
            if (loadProblem != null && session == null)
                return ExitCodes.GameUnavailable;
            return _options.Strict && witness.Errors > 0 ? ExitCodes.ErrorsLogged : ExitCodes.Ok;
        }
        finally
        {
            if (trace != null)
                Unsubscribe();
            devOverlay?.Dispose();
            playerKeys?.Dispose();
            watcher?.Dispose();
            session?.Dispose();
            store?.Dispose();
            ui?.Dispose();
            if (traceLog != null)
                Log.RemoveSink(traceLog);
            trace?.Dispose();
            Log.RemoveSink(console);
        }
    }

    /// <summary>
    /// A window the player plays in uses the player's own settings; a scripted run (headless, or a
    /// window driven by an input script) today's fast-forward through everything and texts as authored,
    /// so a script plays the same whatever the player has seen. The command line's choices hold for the
    /// run on top of either. A scripted run adds to the seen records only when it plays by them
    /// (--skip-unseen off) in a data folder named for it (--data-dir): a check never marks scenes in
    /// the player's own records, and one that does not ask for the rule leaves its data folder as it
    /// always did.
    /// </summary>
    private void UsePlayerSettings(Render.App.App app, bool window)
    {
        var player = PlaysForThePlayer(window);
        var settings = player ? Render.Preferences.PlayerSettings.Load(DataFolder.Path) : Render.Preferences.PlayerSettings.Scripted();
        Render.App.App.playerSettings = PlayComfortOptions.Over(settings, _options);
        app.RecordsSeenScenes = player || (_options.DataDir != null && _options.SkipUnseen == false);
    }

    /// <summary>Whether the player plays this run: a window that no input script drives.</summary>
    private bool PlaysForThePlayer(bool window) => window && _options.Input == null;

    /// <summary>A --scene that names no scene of the game, said before anything plays.</summary>
    private string? StartProblem(Root root)
    {
        if (string.IsNullOrEmpty(_options.Scene))
            return null;
        var scenes = root.scenes ?? new List<Scene>();
        if (scenes.Any(s => s.uuid == _options.Scene))
            return null;
        var hint = Suggestions.DidYouMean(_options.Scene, scenes.Select(s => s.uuid).OfType<string>());
        return $"--scene {_options.Scene}: the game has no scene with this uuid{hint}. 'tandrel check GAME' lists the scenes it finds.";
    }

    private void WarnOfMissingLanguage(Root root, string code)
    {
        var offered = (root.app.meta.languages ?? new List<string?>()).OfType<string>().ToList();
        if (!string.IsNullOrEmpty(root.app.default_lang) && !offered.Contains(root.app.default_lang))
            offered.Add(root.app.default_lang);
        if (offered.Count == 0 || offered.Contains(code))
            return;
        _error.WriteLine($"warning: --lang {code}: the game does not offer this language (it offers {string.Join(", ", offered)}); its texts may show untranslated.");
    }

    /// <summary>The --set writes, through the database's own rules, after it is installed and before the first scene.</summary>
    private void WriteSets()
    {
        foreach (var assignment in _options.Sets)
        {
            var (path, value) = EvalCommand.Split(assignment);
            if (GameDb.Set(path, value) == null)
                _error.WriteLine($"warning: --set {path}: nothing was stored (the row does not exist, or the field has no declared type).");
        }
    }

    private string RunHeadless(MainLoop loop, UiSystem ui, RenderScene scene, PlayShell shell, out PlayerSession? session)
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
        shell.Begin(scene);
        var started = session = scene.Session;
        var idle = IdleWatchFor(loop, ui, scene, shell);
        string? stopped = null;
        if (Stopped(started, shell, untilIdle, idle, out stopped))
            return stopped!;
        backend.Run(limit, () =>
        {
            if (shell.WaitsForOutsideWork)
                WaitForOutsideWork();
            return Stopped(scene.Session, shell, untilIdle, idle, out stopped);
        });
        return stopped ?? limitReason;
    }

    /// <summary>How long a headless store run waits for the network before the next frame, at most.</summary>
    public static readonly TimeSpan OutsideWorkLimit = TimeSpan.FromSeconds(60);

    private static void WaitForOutsideWork()
    {
        var waited = System.Diagnostics.Stopwatch.StartNew();
        while (OutsideWork.Pending > 0 && waited.Elapsed < OutsideWorkLimit)
            Thread.Sleep(1);
    }

    private static bool Stopped(PlayerSession? session, PlayShell shell, bool untilIdle, IdleWatch idle, out string? reason)
    {
        reason = null;
        if (session?.ExitRequested == true || shell.QuitRequested)
            reason = "exit";
        else if (untilIdle && shell.EndsAtGameOver && session?.IsGameOver == true)
            reason = "gameover";
        else if (untilIdle && idle.IsIdle())
            reason = "idle";
        return reason != null;
    }

    private string RunWindow(UiSystem ui, RaylibWindow window, RenderScene scene, PlayShell shell, out PlayerSession? session)
    {
        // The sound card is the host's; muted, the game's sound keeps time on the frame clock.
        using var audio = _options.Mute ? new Engine.Media.Audio.SimulatedAudioOutput() : RaylibAudioOutput.Open();
        _windowAudio = audio;
        var limit = _options.Frames ?? (_options.Seconds is { } s ? FrameClock.FramesFor(s, _options.Fps) : (long?)null);
        // Losing the focus is the application going to the background: what the player did so far is kept.
        window.FocusChanged += focused => scene.OnApplicationPause(!focused);
        // The window opens where the player left it last time.
        var geometryFile = WindowGeometryFile.PathIn(DataFolder.Path);
        window.Geometry = WindowGeometryFile.Read(geometryFile);
        shell.Begin(scene);
        var started = session = scene.Session;
        var idle = IdleWatchFor(ui.Loop, ui, scene, shell);
        string? stopped = null;
        // A request to end the program (the session ending, Ctrl+C) closes the window as its close button does.
        // Ending on a signal goes through the frame's own stop, so the last frame is still kept for --screenshot.
        var terminated = 0;
        using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, CloseWindow);
        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, CloseWindow);
        void CloseWindow(PosixSignalContext context)
        {
            context.Cancel = true;
            Interlocked.Exchange(ref terminated, 1);
        }
        window.Run(ui, () =>
        {
            if (Volatile.Read(ref terminated) == 1)
            {
                stopped = null;
                return true;
            }
            if (Stopped(scene.Session, shell, _options.UntilIdle, idle, out stopped))
                return true;
            if (limit.HasValue && ui.Loop.Clock.FrameCount >= limit.Value)
            {
                stopped = _options.Frames.HasValue ? "frames" : "seconds";
                return true;
            }
            return false;
        }, MissingFolder(_options.Screenshot) == null ? _options.Screenshot : null);
        // A scripted window keeps its place only in a data folder named for the run, never in the player's own.
        if (window.Geometry is { } geometry && (PlaysForThePlayer(true) || _options.DataDir != null))
            WindowGeometryFile.Write(geometryFile, geometry);
        if (_options.Screenshot != null && MissingFolder(_options.Screenshot) is { } missing)
        {
            _error.WriteLine($"Cannot write the screenshot to {_options.Screenshot}: {missing}.");
            _windowScreenshotFailed = true;
        }
        if (stopped == null)
        {
            // Closing the window is the player leaving the game: the application quits.
            scene.OnApplicationQuit();
            return "exit";
        }
        return stopped;
    }

    /// <summary>
    /// The run watches whatever game plays now and what its shell reports besides (a store run: its
    /// pages, downloads and hand-overs).
    /// </summary>
    // The running game may change under the watch: a watched run replaces it, a store run hands over one game after another.
    private static IdleWatch IdleWatchFor(MainLoop loop, UiSystem ui, RenderScene scene, PlayShell shell) =>
        new(loop, ui, () => scene.Session, () => shell.Changes);

    private TraceWriter? OpenTrace(FrameClock clock)
    {
        if (string.IsNullOrEmpty(_options.Trace))
            return null;
        if (MissingFolder(_options.Trace) is { } missing)
            throw new DirectoryNotFoundException(missing);
        if (_options.Trace == "-")
            return new TraceWriter(_output, clock, ownsWriter: false);
        // Written in place as the run goes (a FIFO or a link works as it would for a shell); unbuffered
        // below the writer, so a full disk shows at the next flush and not only when the file closes.
        var file = new FileStream(_options.Trace, FileMode.Create, FileAccess.Write, FileShare.Read, bufferSize: 0);
        _traceStream = new GuardedStream(file);
        return new TraceWriter(new StreamWriter(_traceStream), clock, ownsWriter: true);
    }

    private GuardedStream? _traceStream;
    private bool _windowScreenshotFailed;

    /// <summary>The state of a run with no game to play.</summary>
    private static JObject EmptyState() => new()
    {
        ["scene"] = "", ["plugins"] = new JArray(), ["locale"] = "", ["db"] = new JObject(), ["sys"] = new JObject(), ["elements"] = new JArray(),
    };

    /// <summary>The player's screenshot key: the window saves its next drawn frame, a headless run draws one with the software renderer.</summary>
    private static Action<string, Action<bool>> CaptureOf(RaylibWindow? window, UiSystem ui) =>
        window != null
            ? (path, done) => window.RequestCapture(path, done)
            : (path, done) =>
            {
                ui.SaveScreenshot(path);
                done(true);
            };

    /// <summary>A headless run draws its last frame with the software renderer; a window saves its own.</summary>
    private bool SaveHeadlessScreenshot(UiSystem ui) =>
        !_options.Headless || _options.Screenshot is not { } path || TryWrite("the screenshot", path, () => ui.SaveScreenshot(path));

    /// <summary>Writes an output file the command line asked for; a path that cannot be written is the caller's mistake, said plainly.</summary>
    private bool TryWrite(string what, string path, Action write)
    {
        if (MissingFolder(path) is { } missing)
        {
            _error.WriteLine($"Cannot write {what} to {path}: {missing}.");
            return false;
        }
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

    /// <summary>A coverage file that is there must be one this run can add to, before the run is spent.</summary>
    private bool CoverageUsable(string? game)
    {
        try
        {
            CoverageFile.Read(_options.Coverage!, game);
            return true;
        }
        catch (CoverageException e)
        {
            _error.WriteLine(e.Message);
            return false;
        }
    }

    private bool WriteCoverage(string? game, IReadOnlyList<string> reached)
    {
        try
        {
            return TryWrite("the coverage", _options.Coverage!, () => CoverageFile.Add(_options.Coverage!, game, reached));
        }
        catch (CoverageException e)
        {
            _error.WriteLine(e.Message);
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
        AtomicFile.WriteAllText(_options.State!, text + Environment.NewLine);
    }


    private Action<string, string, string>? _onScene;
    private Action<string, string>? _onPlugin;
    private Action<string, JToken>? _onDb;

    // The window's sound output, opened before the game starts so its session plays into it.
    private Engine.Media.Audio.IAudioOutput? _windowAudio;
    private Action<string, string, string, float>? _onAudio;
    private Action<string>? _onOpen;
    private Action<string, string>? _onRollback;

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
        _onRollback = (action, uuid) => trace.Write("rollback", new JObject { ["action"] = action, ["uuid"] = uuid });
        PlayerEvents.Rollback += _onRollback;
    }

    private void Unsubscribe()
    {
        PlayerEvents.SceneStarted -= _onScene;
        PlayerEvents.PluginChanged -= _onPlugin;
        GameDb.Changed -= _onDb;
        PlayerEvents.AudioChanged -= _onAudio;
        PlayerEvents.UrlOpened -= _onOpen;
        PlayerEvents.Rollback -= _onRollback;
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
        // The running game: a watched run may replace it, or start one that could not be read at first.
        private readonly Func<PlayerSession?> _session;
        private readonly Func<int> _changes;
        private double _since;
        private int _scenes = -1;
        private PlayerSession? _seen;

        public IdleWatch(MainLoop loop, UiSystem ui, Func<PlayerSession?> session, Func<int> changes)
        {
            _loop = loop;
            _ui = ui;
            _session = session;
            _changes = changes;
            _since = loop.Clock.UnscaledTime;
        }

        public bool IsIdle()
        {
            var now = _loop.Clock.UnscaledTime;
            var session = _session();
            var busy = _loop.HasScheduledWork || _ui.Tweens.FiniteActiveCount > 0 || _ui.Script.PendingCount > 0 || session?.App.dispatching == true;
            var scenes = (session?.ScenesStarted ?? 0) + _changes();
            if (busy || scenes != _scenes || !ReferenceEquals(session, _seen))
            {
                _scenes = scenes;
                _seen = session;
                _since = now;
                return false;
            }
            return now - _since >= IdleSeconds - 1e-9;
        }
    }
}
