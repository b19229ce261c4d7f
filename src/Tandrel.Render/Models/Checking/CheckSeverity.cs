namespace Render.Models.Checking;

public enum CheckSeverity
{
    /// <summary>The game runs, but probably not as the author meant.</summary>
    Warning,

    /// <summary>Part of the game is broken or never reached.</summary>
    Error,
}
