using Newtonsoft.Json.Linq;
using Tandrel.Commands;
using Tandrel.Desktop;
using Tandrel.Engine.Logging;
using Tandrel.Engine.Loop;
using Tandrel.Engine.Storage;

namespace Tandrel.Host;

/// <summary>
/// Runs `tandrel play`: sets up the data folder, the log sinks and the trace, then drives the main loop
/// headless on the simulated clock or in a window, and ends the trace with the reason it stopped.
/// </summary>
public sealed class PlayHost
{
    /// <summary>A headless run without a limit stops after this long with nothing left to do.</summary>
    public const double IdleSeconds = 5.0;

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
        if (!_options.Headless && !DesktopWindow.DisplayAvailable)
        {
            _error.WriteLine("There is no display to open a window on. Run with --headless, or under xvfb-run.");
            return ExitCodes.GameUnavailable;
        }
        DataFolder.Use(_options.DataDir);
        Log.DebugEnabled = _options.Debug;
        var console = new ConsoleLogSink(_error, _options.Debug, colour: ReferenceEquals(_error, Console.Error) && !Console.IsErrorRedirected);
        Log.AddSink(console);
        var loop = new MainLoop();
        loop.Install();
        TraceWriter? trace = null;
        TraceLogSink? traceLog = null;
        try
        {
            trace = OpenTrace(loop.Clock);
            if (trace != null)
            {
                traceLog = new TraceLogSink(trace);
                Log.AddSink(traceLog);
            }
            var reason = _options.Headless ? RunHeadless(loop) : RunWindow(loop);
            trace?.Write("end", new JObject { ["reason"] = reason });
            return ExitCodes.Ok;
        }
        finally
        {
            if (traceLog != null)
                Log.RemoveSink(traceLog);
            trace?.Dispose();
            Log.RemoveSink(console);
        }
    }

    private TraceWriter? OpenTrace(FrameClock clock)
    {
        if (string.IsNullOrEmpty(_options.Trace))
            return null;
        if (_options.Trace == "-")
            return new TraceWriter(_output, clock, ownsWriter: false);
        var folder = Path.GetDirectoryName(Path.GetFullPath(_options.Trace));
        if (!string.IsNullOrEmpty(folder))
            Directory.CreateDirectory(folder);
        return new TraceWriter(new StreamWriter(_options.Trace, append: false), clock, ownsWriter: true);
    }

    private string RunHeadless(MainLoop loop)
    {
        var backend = new HeadlessBackend(loop, _options.Fps);
        if (_options.Frames is { } frames)
        {
            backend.Run(frames);
            return "frames";
        }
        if (_options.Seconds is { } seconds)
        {
            backend.Run(backend.FramesFor(seconds));
            return "seconds";
        }
        var idleSince = loop.Clock.UnscaledTime;
        backend.Run(long.MaxValue, () =>
        {
            if (loop.HasScheduledWork)
                idleSince = loop.Clock.UnscaledTime;
            return loop.Clock.UnscaledTime - idleSince >= IdleSeconds - 1e-9;
        });
        return "idle";
    }

    private string RunWindow(MainLoop loop)
    {
        using var window = new DesktopWindow("Tandrel", 1920, 1080, _options.Fps);
        var limit = _options.Frames ?? (_options.Seconds is { } s ? (long)Math.Ceiling(s * _options.Fps - 1e-9) : (long?)null);
        var closedByUser = window.Run(loop, () => limit.HasValue && loop.Clock.FrameCount >= limit.Value, _options.Screenshot);
        if (closedByUser)
            return "exit";
        return _options.Frames.HasValue ? "frames" : "seconds";
    }
}
