/*
 * Recases a slice of a string by invariant culture rules; the public overloads only choose the
 * arguments for Change.
 */
namespace Render.Utils;

/// <summary>Upper- or lower-casing part of a text; indexes outside the text are clamped.</summary>
public static class StringExtension
{
    public static string ToUpper(this string text, int index) => Change(text, index, int.MaxValue, upper: true);

    public static string ToUpper(this string text, int index, int count) => Change(text, index, count, upper: true);

    public static string ToLower(this string text, int index) => Change(text, index, int.MaxValue, upper: false);

    public static string ToLower(this string text, int index, int count) => Change(text, index, count, upper: false);

    private static string Change(string text, int index, int count, bool upper)
    {
        // A negative index moves to 0 without shortening count: "hello" with -2 and 3 upper-cases
        // to "HELlo".
        var start = Math.Clamp(index, 0, text.Length);
        // The int.MaxValue of the overloads without a count shrinks here to the rest of the text.
        var length = (int)Math.Clamp((long)count, 0, text.Length - start);
        if (length == 0)
            return text;
        var middle = text.Substring(start, length);
        middle = upper ? middle.ToUpperInvariant() : middle.ToLowerInvariant();
        return string.Concat(text.AsSpan(0, start), middle, text.AsSpan(start + length));
    }
}
