namespace Render.Models;

/// <summary>
/// A game that cannot start because of what the user gave us: a missing file, a file that is no
/// game, a broken document. The message is complete and meant for the user; no stack trace needed.
/// </summary>
public sealed class GameLoadException : Exception
{
    public GameLoadException(string message)
        : base(message)
    {
    }

    public GameLoadException(string message, Exception inner)
        : base(message, inner)
    {
    }
}
