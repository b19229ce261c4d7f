namespace Tandrel.Engine.Logging;

/// <summary>The sinks added in one scope; written from any thread, so changes swap a fresh array.</summary>
internal sealed class LogSinks
{
    private readonly object _gate = new();
    private ILogSink[] _sinks = Array.Empty<ILogSink>();

    public IReadOnlyList<ILogSink> Snapshot => _sinks;

    public void Add(ILogSink sink)
    {
        lock (_gate)
            _sinks = _sinks.Append(sink).ToArray();
    }

    public void Remove(ILogSink sink)
    {
        lock (_gate)
            _sinks = _sinks.Where(s => !ReferenceEquals(s, sink)).ToArray();
    }
}
