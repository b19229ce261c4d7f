namespace Tandrel.Engine.Logging;

/// <summary>
/// Puts every log line into the trace as {"kind":"log","level",...,"text"}, debug lines with their
/// message only, and the scene, hook and job the line came from where they are known.
/// </summary>
public sealed class TraceLogSink : ILogSink
{
    private readonly TraceWriter _trace;

    public TraceLogSink(TraceWriter trace)
    {
        _trace = trace;
    }

    public bool WantsDebug => true;

    public void Write(in LogEntry entry) => _trace.WriteLog(entry.Level, entry.Message, entry.Where);
}
