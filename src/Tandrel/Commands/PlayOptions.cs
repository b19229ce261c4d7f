namespace Tandrel.Commands;

/// <summary>What `tandrel play` was asked to do.</summary>
public sealed record PlayOptions
{
    public string? Game { get; init; }

    public bool Headless { get; init; }

    public int Fps { get; init; } = 30;

    public long? Frames { get; init; }

    public double? Seconds { get; init; }

    public string? Trace { get; init; }

    public string? DataDir { get; init; }

    public bool Debug { get; init; }

    public string? Screenshot { get; init; }
}
