namespace Tandrel.Commands;

/// <summary>What `tandrel play` (or `tandrel store`, which runs the same way) was asked to do.</summary>
public sealed record PlayOptions
{
    public string? Game { get; init; }

    public bool Headless { get; init; }

    public int Fps { get; init; } = 30;

    public long? Frames { get; init; }

    public double? Seconds { get; init; }

    /// <summary>Stop at the end of the story, at an exit, or once nothing has happened for a while.</summary>
    public bool UntilIdle { get; init; }

    /// <summary>An input script to play.</summary>
    public string? Input { get; init; }

    public string? Trace { get; init; }

    /// <summary>Exit with <see cref="ExitCodes.ErrorsLogged"/> when the run logged any error.</summary>
    public bool Strict { get; init; }

    /// <summary>Play the game again when its file or folder changes.</summary>
    public bool Watch { get; init; }

    /// <summary>A file that the scenes this run reaches are added to.</summary>
    public string? Coverage { get; init; }

    /// <summary>Where the final state goes: a file, or standard output with "-".</summary>
    public string? State { get; init; }

    public string? DataDir { get; init; }

    /// <summary>A language to store before the game starts.</summary>
    public string? Lang { get; init; }

    public bool Debug { get; init; }

    public string? Screenshot { get; init; }

    /// <summary>Play the window without sound (the game's sound still keeps time).</summary>
    public bool Mute { get; init; }

    /// <summary>The uuid of a scene to start at instead of the first one.</summary>
    public string? Scene { get; init; }

    /// <summary>Whether fast-forward also skips unseen scenes in this run; none: the player's setting in a window, on headless.</summary>
    public bool? SkipUnseen { get; init; }

    /// <summary>The text speed of this run: characters a second, "instant" or "authored".</summary>
    public string? TextSpeed { get; init; }

    /// <summary>Autoplay's wait in this run: the base and the time per character, in milliseconds.</summary>
    public (int Base, int PerCharacter)? AutoForward { get; init; }

    /// <summary>PATH=VALUE database writes made before the first scene, in order.</summary>
    public IReadOnlyList<string> Sets { get; init; } = Array.Empty<string>();

    /// <summary>A store run in this environment ("dev", "beta", "prod") instead of one game; none for `play`.</summary>
    public string? StoreEnv { get; init; }

    /// <summary>A store run that skips the store and starts the featured game at once.</summary>
    public bool DebugDuskwren { get; init; }
}
