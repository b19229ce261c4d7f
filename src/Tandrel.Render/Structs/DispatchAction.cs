namespace Render.Structs;

/// <summary>What the dispatcher is asked to do.</summary>
public enum DispatchAction
{
    /// <summary>Restart the game from its first scene.</summary>
    Init = 0,

    /// <summary>Move to the next or the named scene.</summary>
    Next = 1,

    /// <summary>End a gallery replay.</summary>
    ExitCgPlayback = 2,
}
