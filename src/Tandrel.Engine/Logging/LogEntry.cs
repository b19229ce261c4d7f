using System.Globalization;

namespace Tandrel.Engine.Logging;

/// <summary>
/// One log line. <see cref="Message"/> is the text the caller wrote; <see cref="Line"/> is the line as
/// the channel writes it (debug lines carry time stamp, colour, source and member). A debug line is
/// only put together when a sink reads <see cref="Line"/>: the trace, which keeps the message alone,
/// never pays for it.
/// </summary>
public readonly struct LogEntry
{
    public LogEntry(LogLevel level, string message, string source, string member, double time = 0)
    {
        Level = level;
        Message = message;
        Source = source;
        Member = member;
        Time = time;
    }

    public LogLevel Level { get; }

    public string Message { get; }

    public string Source { get; }

    public string Member { get; }

    /// <summary>Seconds on the loop's clock when the line was written (the debug line's time stamp).</summary>
    public double Time { get; }

    public string Line => Level == LogLevel.Debug
        ? string.Format(
            CultureInfo.InvariantCulture,
            Log.DebugLineFormat,
            Time.ToString("0.000", CultureInfo.InvariantCulture),
            Log.ColourOf(Source),
            Source,
            Member,
            Message)
        : Message;
}
