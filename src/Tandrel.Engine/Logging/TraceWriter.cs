using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Tandrel.Engine.Loop;

namespace Tandrel.Engine.Logging;

/// <summary>
/// Writes the trace of a run as JSON Lines: one object per event, each carrying "t" (simulated seconds)
/// and "frame" before its own fields. Safe to call from any thread.
/// </summary>
public sealed class TraceWriter : IDisposable
{
    private readonly TextWriter _out;
    private readonly bool _ownsWriter;
    private readonly object _gate = new();
    private readonly FrameClock? _clock;
    private bool _disposed;

    public TraceWriter(TextWriter output, FrameClock? clock, bool ownsWriter)
    {
        _out = output;
        _clock = clock;
        _ownsWriter = ownsWriter;
    }

    /// <summary>Writes one event: <paramref name="kind"/> and the given fields.</summary>
    public void Write(string kind, JObject? fields = null)
    {
        var line = new JObject
        {
            ["t"] = Math.Round(_clock?.UnscaledTime ?? 0, 6),
            ["frame"] = _clock?.FrameCount ?? 0,
            ["kind"] = kind,
        };
        if (fields != null)
        {
            foreach (var property in fields.Properties())
                line[property.Name] = property.Value.DeepClone();
        }
        var text = line.ToString(Formatting.None);
        lock (_gate)
        {
            if (_disposed)
                return;
            _out.WriteLine(text);
        }
    }

    public void Flush()
    {
        lock (_gate)
        {
            if (!_disposed)
                _out.Flush();
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            if (_disposed)
                return;
            _disposed = true;
            _out.Flush();
            if (_ownsWriter)
                _out.Dispose();
        }
    }
}
