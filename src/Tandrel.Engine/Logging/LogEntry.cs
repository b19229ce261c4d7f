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
    private readonly string _file;

    /// <param name="file">The caller's source file path; <see cref="Source"/> is made from it when read.</param>
    /// <param name="where">Where in the game the line was written; the ambient <see cref="LogPlace.Current"/> when none is given.</param>
    public LogEntry(LogLevel level, string message, string file, string member, double time = 0, LogLocation? where = null)
    {
        Level = level;
        Message = message;
        _file = file;
        Member = member;
        Time = time;
        Where = where ?? LogPlace.Current;
    }

    public LogLevel Level { get; }

    public string Message { get; }

    /// <summary>The source file as "Render/App/Dispatcher" (see <see cref="Log.SourceName"/>).</summary>
    public string Source => Log.SourceName(_file);

    public string Member { get; }

    /// <summary>Seconds on the loop's clock when the line was written (the debug line's time stamp).</summary>
    public double Time { get; }

    /// <summary>The scene, hook and job that were running when the line was written, where known.</summary>
    public LogLocation Where { get; }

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
