using Tandrel.Engine.Logging;
using Tandrel.Engine.Services;

namespace Tandrel.Render.Tests.Support;

/// <summary>
/// Records the messages of the log lines of its scope while it is alive. Made outside every scope,
/// it begins one of its own, so lines of tests running beside it never reach it.
/// </summary>
public sealed class RecordingLogSink : ILogSink, IDisposable
{
    private readonly List<LogEntry> _entries = new();

    private readonly ServiceScope? _ownScope;

    public RecordingLogSink()
    {
        if (ServiceScope.Current == ServiceScope.Process)
            _ownScope = ServiceScope.Begin("log recorder");
        Log.AddSink(this);
    }

    public bool WantsDebug => true;

    public IReadOnlyList<string> Messages => _entries.Select(e => e.Message).ToList();

    public IReadOnlyList<LogEntry> Entries => _entries;

    public void Write(in LogEntry entry) => _entries.Add(entry);

    public void Clear() => _entries.Clear();

    public void Dispose()
    {
        Log.RemoveSink(this);
        _ownScope?.Dispose();
    }
}
