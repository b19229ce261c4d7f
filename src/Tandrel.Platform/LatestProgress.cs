using Tandrel.Engine.Assets;

namespace Platform;

/// <summary>Keeps the last progress a download reported (from its own thread), for the main loop to read at its next check.</summary>
internal sealed class LatestProgress : IProgress<ArchiveProgress>
{
    private readonly object _gate = new();
    private ArchiveProgress? _value;

    public ArchiveProgress? Value
    {
        get
        {
            lock (_gate)
                return _value;
        }
    }

    public void Report(ArchiveProgress value)
    {
        lock (_gate)
            _value = value;
    }
}
