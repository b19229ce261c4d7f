using Render.App;
using Tandrel.Engine.Logging;

namespace Tandrel.Host;

/// <summary>
/// What a run of `tandrel play` reports about itself at the end: how many error lines were logged
/// (for --strict) and which scenes started (for --coverage), in the order they were first reached.
/// </summary>
internal sealed class RunWitness : ILogSink, IDisposable
{
    private readonly HashSet<string> _seen = new(StringComparer.Ordinal);
    private readonly List<string> _reached = new();
    private readonly Action<string, string, string> _onScene;
    private int _errors;

    public RunWitness()
    {
        _onScene = (uuid, _, _) =>
        {
            if (!string.IsNullOrEmpty(uuid) && _seen.Add(uuid))
                _reached.Add(uuid);
        };
        Log.AddSink(this);
        PlayerEvents.SceneStarted += _onScene;
    }

    public int Errors => Volatile.Read(ref _errors);

    public IReadOnlyList<string> Reached => _reached;

    public bool WantsDebug => false;

    public void Write(in LogEntry entry)
    {
        if (entry.Level == LogLevel.Error)
            Interlocked.Increment(ref _errors);
    }

    public void Dispose()
    {
        PlayerEvents.SceneStarted -= _onScene;
        Log.RemoveSink(this);
    }
}
