namespace Tandrel.Host.Scripting;

/// <summary>An input script line that cannot be read; the message names the file and the line.</summary>
public sealed class InputScriptException : Exception
{
    public InputScriptException(string message)
        : base(message)
    {
    }
}
