using Tandrel.Engine.Logging;
using Tandrel.Engine.Services;

namespace Render.Tests;

/// <summary>
/// Collects the log lines of its scope (a game, a test) written while it is alive. Made outside
/// every scope, it begins one of its own, so lines of tests running beside it never reach it.
/// </summary>
public sealed class LogRecorder : ILogSink, IDisposable
{
    private readonly ServiceScope? _ownScope;

    public LogRecorder()
    {
        if (ServiceScope.Current == ServiceScope.Process)
            _ownScope = ServiceScope.Begin("log recorder");
        Log.AddSink(this);
    }

    public List<LogEntry> Entries { get; } = new();

    public IEnumerable<string> Errors => Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message);

    public IEnumerable<string> Debugs => Entries.Where(e => e.Level == LogLevel.Debug).Select(e => e.Message);

    public bool WantsDebug => true;

    public void Write(in LogEntry entry) => Entries.Add(entry);

    public void Dispose()
    {
        Log.RemoveSink(this);
        _ownScope?.Dispose();
    }
}
