using Tandrel.Engine.Logging;

namespace Tandrel.Render.Tests.Support;

/// <summary>Records the messages of every log line while it is alive.</summary>
public sealed class RecordingLogSink : ILogSink, IDisposable
{
    private readonly List<LogEntry> _entries = new();

    public RecordingLogSink() => Log.AddSink(this);

    public bool WantsDebug => true;

    public IReadOnlyList<string> Messages => _entries.Select(e => e.Message).ToList();

    public IReadOnlyList<LogEntry> Entries => _entries;

    public void Write(in LogEntry entry) => _entries.Add(entry);

    public void Clear() => _entries.Clear();

    public void Dispose() => Log.RemoveSink(this);
}
