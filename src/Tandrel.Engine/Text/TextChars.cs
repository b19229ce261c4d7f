namespace Tandrel.Engine.Text;

internal static class TextChars
{
    /// <summary>The code point at the index and its UTF-16 length; a lone surrogate reads as U+FFFD.</summary>
    public static int CodepointAt(string text, int index, out int width)
    {
        var c = text[index];
        if (char.IsHighSurrogate(c) && index + 1 < text.Length && char.IsLowSurrogate(text[index + 1]))
        {
            width = 2;
            return char.ConvertToUtf32(c, text[index + 1]);
        }
        width = 1;
        return char.IsSurrogate(c) ? 0xFFFD : c;
    }
}
