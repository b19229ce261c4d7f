namespace Render.Utils;

/// <summary>
/// Finds the first number in free text without a regex match: style values such as "120px" are read
/// many times per scene, and a match object per read was most of their cost.
/// </summary>
internal static class NumberScan
{
    /// <summary>The first run of ASCII digits with the minus sign right before it; empty when there is none.</summary>
    public static ReadOnlySpan<char> FirstInteger(ReadOnlySpan<char> text)
    {
        var start = FirstDigitRun(text, out var end);
        return start < 0 ? ReadOnlySpan<char>.Empty : text[start..end];
    }

    /// <summary><see cref="FirstInteger"/> with a "." and at least one more digit taken as its fraction.</summary>
    public static ReadOnlySpan<char> FirstDecimal(ReadOnlySpan<char> text)
    {
        var start = FirstDigitRun(text, out var end);
        if (start < 0)
            return ReadOnlySpan<char>.Empty;
        if (end + 1 < text.Length && text[end] == '.' && char.IsAsciiDigit(text[end + 1]))
            end = DigitsEnd(text, end + 1);
        return text[start..end];
    }

    private static int FirstDigitRun(ReadOnlySpan<char> text, out int end)
    {
        for (var i = 0; i < text.Length; i++)
        {
            if (!char.IsAsciiDigit(text[i]))
                continue;
            end = DigitsEnd(text, i);
            return i > 0 && text[i - 1] == '-' ? i - 1 : i;
        }
        end = 0;
        return -1;
    }

    private static int DigitsEnd(ReadOnlySpan<char> text, int from)
    {
        while (from < text.Length && char.IsAsciiDigit(text[from]))
            from++;
        return from;
    }
}
