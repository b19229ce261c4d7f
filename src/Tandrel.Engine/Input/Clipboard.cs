namespace Tandrel.Engine.Input;

/// <summary>
/// The system clipboard as the window offers it; headless there is none and pasting inserts nothing.
/// The window backend sets <see cref="Reader"/>; tests may set it too.
/// </summary>
public static class Clipboard
{
    public static Func<string?>? Reader { get; set; }

    public static string GetText()
    {
        try
        {
            return Reader?.Invoke() ?? "";
        }
        catch (Exception e) when (e is InvalidOperationException or System.Runtime.InteropServices.ExternalException)
        {
            return "";
        }
    }
}
