namespace Tandrel.Engine.Logging;

/// <summary>Where log lines go: the console of the host, the trace file, a test's recorder.</summary>
public interface ILogSink
{
    /// <summary>Whether debug lines should be built and handed to this sink at all.</summary>
    bool WantsDebug { get; }

    void Write(in LogEntry entry);
}
