using Tandrel.Engine.Logging;

namespace Render.Tests;

/// <summary>Collects the log lines written while it is alive.</summary>
public sealed class LogRecorder : ILogSink, IDisposable
{
    public LogRecorder()
    {
        Log.AddSink(this);
    }

    public List<LogEntry> Entries { get; } = new();

    public IEnumerable<string> Errors => Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message);

    public IEnumerable<string> Debugs => Entries.Where(e => e.Level == LogLevel.Debug).Select(e => e.Message);

    public bool WantsDebug => true;

    public void Write(in LogEntry entry) => Entries.Add(entry);

    public void Dispose() => Log.RemoveSink(this);
}
