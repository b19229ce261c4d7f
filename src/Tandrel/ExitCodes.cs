namespace Tandrel;

/// <summary>The exit codes of the command line; scripts outside this repository rely on them.</summary>
public static class ExitCodes
{
    public const int Ok = 0;

    /// <summary>The checker found errors in the game.</summary>
    public const int Findings = 1;

    public const int Usage = 2;

    /// <summary>The game cannot be loaded or started.</summary>
    public const int GameUnavailable = 3;

    /// <summary>`play --strict`: the run logged at least one error.</summary>
    public const int ErrorsLogged = 4;
}
