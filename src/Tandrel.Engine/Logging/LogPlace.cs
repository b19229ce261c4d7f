namespace Tandrel.Engine.Logging;

/// <summary>
/// The ambient <see cref="LogLocation"/>: set by whoever runs a scene's hooks and jobs, read by the
/// log when a line is written, so messages keep their texts and still say where they came from. It
/// flows with the execution context, as the service scope does: through awaits, posted continuations
/// and tasks started inside.
/// </summary>
public static class LogPlace
{
    private static readonly AsyncLocal<LogLocation> Ambient = new();

    public static LogLocation Current => Ambient.Value;

    /// <summary>Makes <paramref name="location"/> current on this flow of control until the result is disposed.</summary>
    public static Entered Enter(LogLocation location)
    {
        var previous = Ambient.Value;
        // Entering the place one is at changes nothing (a scene's per-frame step, mostly): no new context.
        if (previous == location)
            return default;
        Ambient.Value = location;
        return new Entered(previous);
    }

    /// <summary>Goes back to the location that was current before <see cref="Enter"/>.</summary>
    public readonly struct Entered : IDisposable
    {
        private readonly LogLocation _previous;
        private readonly bool _changed;

        internal Entered(LogLocation previous)
        {
            _previous = previous;
            _changed = true;
        }

        public void Dispose()
        {
            if (_changed)
                Ambient.Value = _previous;
        }
    }
}
