using System.Globalization;

namespace Tandrel.Engine.Text;

/// <summary>
/// Where a line may break: after white space, and between two characters when either is a CJK
/// character (ideographs, kana, hangul), except before closing punctuation and after opening brackets.
/// </summary>
internal static class LineBreaking
{
    private const string NoBreakBefore = "、。，．：；！？）」』】〉》〕］｝ー・…‥゛゜ぁぃぅぇぉっゃゅょゎァィゥェォッャュョヮヵヶ,.!?:;)]}%";
    private const string NoBreakAfter = "（「『【〈《〔［｛([{";

    public static bool IsSpace(char c) => c != '\u00A0' && c != '\u202F' && (char.IsWhiteSpace(c) || c == '\u200B');

    public static bool IsCjk(int cp) =>
        cp is >= 0x2E80 and <= 0x9FFF     // radicals, kana, CJK symbols, ideographs
            or >= 0xAC00 and <= 0xD7AF    // hangul syllables
            or >= 0xF900 and <= 0xFAFF    // compatibility ideographs
            or >= 0xFF00 and <= 0xFFEF    // full-width forms
            or >= 0x20000 and <= 0x3FFFF; // supplementary ideographs

    /// <summary>True when a line may start at <paramref name="index"/> (a cluster start after the first).</summary>
    public static bool CanBreakBefore(string text, int index)
    {
        if (index <= 0 || index >= text.Length)
            return false;
        var before = text[index - 1];
        var at = text[index];
        if (IsSpace(before) && !IsSpace(at))
            return true;
        if (IsSpace(at))
            return false;
        var cpBefore = CodepointBefore(text, index);
        var cpAt = text.ConvertToUtf32OrSelf(index);
        if (!IsCjk(cpBefore) && !IsCjk(cpAt))
            return false;
        if (NoBreakBefore.Contains(at) || NoBreakAfter.Contains(before))
            return false;
        // A combining mark belongs to the character before it.
        return CharUnicodeInfo.GetUnicodeCategory(at) is not (UnicodeCategory.NonSpacingMark or UnicodeCategory.EnclosingMark or UnicodeCategory.SpacingCombiningMark);
    }

    private static int CodepointBefore(string text, int index)
    {
        if (index >= 2 && char.IsLowSurrogate(text[index - 1]) && char.IsHighSurrogate(text[index - 2]))
            return char.ConvertToUtf32(text[index - 2], text[index - 1]);
        return text[index - 1];
    }

    private static int ConvertToUtf32OrSelf(this string text, int index) =>
        char.IsHighSurrogate(text[index]) && index + 1 < text.Length && char.IsLowSurrogate(text[index + 1])
            ? char.ConvertToUtf32(text[index], text[index + 1])
            : text[index];
}
