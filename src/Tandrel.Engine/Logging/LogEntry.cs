namespace Tandrel.Engine.Logging;

/// <summary>
/// One log line. <see cref="Message"/> is the text the caller wrote; <see cref="Line"/> is the line as
/// the channel writes it (debug lines carry time stamp, colour, source and member).
/// </summary>
public readonly record struct LogEntry(LogLevel Level, string Message, string Line, string Source, string Member);
