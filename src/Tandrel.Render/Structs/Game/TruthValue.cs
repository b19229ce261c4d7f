namespace Render.Structs.Game;

/// <summary>Truth values written as text: "true" or "false" in any letter case, white space around allowed.</summary>
public static class TruthValue
{
    /// <summary>The truth value of the text; <paramref name="whenAbsent"/> when there is no text; false for any other text.</summary>
    public static bool Read(string? text, bool whenAbsent) =>
        text == null ? whenAbsent : bool.TryParse(text.Trim(), out var value) && value;
}
