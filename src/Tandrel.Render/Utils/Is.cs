using System.Text.RegularExpressions;

namespace Render.Utils;

/// <summary>Tests on strings that game documents hand the player.</summary>
public static partial class Is
{
    /// <summary>
    /// Whether the text is inline base64 data. The quick form (no decoder) trims the text and asks for a
    /// length that is a multiple of 4 made of base64 letters with at most three "=" at the end; the
    /// decoder form asks a base64 decoder to accept the untrimmed text.
    /// </summary>
    public static bool IsBase64String(string? text, bool useTryCatch = false)
    {
        if (text == null)
            return false;
        if (useTryCatch)
        {
            try
            {
                Convert.FromBase64String(text);
                return true;
            }
            catch (FormatException)
            {
                return false;
            }
        }
        var trimmed = text.Trim();
        return trimmed.Length % 4 == 0 && SafeRegex.IsMatch(Base64Letters(), trimmed);
    }

    [GeneratedRegex(@"^[a-zA-Z0-9\+/]*={0,3}$", RegexOptions.None, SafeRegex.TimeoutMilliseconds)]
    private static partial Regex Base64Letters();
}
