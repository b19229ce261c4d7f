namespace Render.Formulan.Functions;

/// <summary>
/// Case-insensitive matching of a whole text against a pattern with "*" (any run), "?" (any one
/// character) and "~" (the next character literally). The pattern splits at its stars into pieces;
/// the first piece must start the text, the last must end it, and each one between is taken at its
/// leftmost place after the one before, which is a match whenever any is. Pieces are found without
/// going back in the text: plain ones by Knuth-Morris-Pratt, ones with "?" by bit-parallel shift-and
/// (64 pattern characters per step), so the time grows with text length times pieces of 64.
/// </summary>
internal static class Wildcard
{
    public static bool Match(string text, string pattern)
    {
        var pieces = Split(pattern, out var leadingStar, out var trailingStar);
        var folded = Fold(text);
        if (pieces.Count == 0)
            return leadingStar || folded.Length == 0;
        if (!leadingStar && !trailingStar && pieces.Count == 1)
            return pieces[0].Length == folded.Length && MatchesAt(folded, 0, pieces[0]);

        var from = 0;
        var first = 0;
        if (!leadingStar)
        {
            if (!MatchesAt(folded, 0, pieces[0]))
                return false;
            from = pieces[0].Length;
            first = 1;
        }
        var last = pieces.Count;
        var end = folded.Length;
        if (!trailingStar)
        {
            var tail = pieces[^1];
            end = folded.Length - tail.Length;
            if (end < from || !MatchesAt(folded, end, tail))
                return false;
            last--;
        }
        for (var i = first; i < last; i++)
        {
            var at = Find(folded, from, end, pieces[i]);
            if (at < 0)
                return false;
            from = at + pieces[i].Length;
        }
        return true;
    }

    /// <summary>A piece: its characters, folded; where <see cref="Piece.Any"/> is set the position takes any character.</summary>
    private sealed record Piece(char[] Chars, bool[] Any, bool HasAny)
    {
        public int Length => Chars.Length;
    }

    private static List<Piece> Split(string pattern, out bool leadingStar, out bool trailingStar)
    {
        var pieces = new List<Piece>();
        var chars = new List<char>();
        var any = new List<bool>();
        leadingStar = pattern.Length > 0 && pattern[0] == '*';
        trailingStar = false;
        for (var p = 0; p < pattern.Length; p++)
        {
            var c = pattern[p];
            trailingStar = c == '*';
            if (c == '*')
            {
                Flush();
                continue;
            }
            if (c == '~' && p + 1 < pattern.Length)
            {
                chars.Add(char.ToUpperInvariant(pattern[++p]));
                any.Add(false);
                continue;
            }
            chars.Add(char.ToUpperInvariant(c));
            any.Add(c == '?');
        }
        Flush();
        return pieces;

        void Flush()
        {
            if (chars.Count == 0)
                return;
            pieces.Add(new Piece(chars.ToArray(), any.ToArray(), any.Contains(true)));
            chars.Clear();
            any.Clear();
        }
    }

    private static char[] Fold(string text)
    {
        var folded = new char[text.Length];
        for (var i = 0; i < text.Length; i++)
            folded[i] = char.ToUpperInvariant(text[i]);
        return folded;
    }

    private static bool MatchesAt(char[] text, int at, Piece piece)
    {
        if (at + piece.Length > text.Length)
            return false;
        for (var i = 0; i < piece.Length; i++)
        {
            if (!piece.Any[i] && piece.Chars[i] != text[at + i])
                return false;
        }
        return true;
    }

    /// <summary>The leftmost start of <paramref name="piece"/> lying wholly in [from, end), or -1.</summary>
    private static int Find(char[] text, int from, int end, Piece piece) =>
        piece.HasAny ? FindWithAny(text, from, end, piece) : FindPlain(text, from, end, piece.Chars);

    private static int FindPlain(char[] text, int from, int end, char[] needle)
    {
        var failure = new int[needle.Length];
        for (int i = 1, k = 0; i < needle.Length; i++)
        {
            while (k > 0 && needle[i] != needle[k])
                k = failure[k - 1];
            if (needle[i] == needle[k])
                k++;
            failure[i] = k;
        }
        for (int t = from, k = 0; t < end; t++)
        {
            while (k > 0 && text[t] != needle[k])
                k = failure[k - 1];
            if (text[t] == needle[k])
                k++;
            if (k == needle.Length)
                return t - needle.Length + 1;
        }
        return -1;
    }

    private static int FindWithAny(char[] text, int from, int end, Piece piece)
    {
        var words = (piece.Length + 63) / 64;
        // Bit i of a mask: pattern position i accepts the character.
        var anyMask = new ulong[words];
        var masks = new Dictionary<char, ulong[]>();
        for (var i = 0; i < piece.Length; i++)
        {
            if (piece.Any[i])
            {
                anyMask[i / 64] |= 1UL << (i % 64);
                continue;
            }
            if (!masks.TryGetValue(piece.Chars[i], out var mask))
                masks[piece.Chars[i]] = mask = new ulong[words];
            mask[i / 64] |= 1UL << (i % 64);
        }
        var state = new ulong[words];
        var lastWord = (piece.Length - 1) / 64;
        var lastBit = 1UL << ((piece.Length - 1) % 64);
        for (var t = from; t < end; t++)
        {
            masks.TryGetValue(text[t], out var mask);
            var carry = 1UL;
            for (var w = 0; w < words; w++)
            {
                var next = (state[w] << 1) | carry;
                carry = state[w] >> 63;
                state[w] = next & (anyMask[w] | (mask?[w] ?? 0));
            }
            if ((state[lastWord] & lastBit) != 0)
                return t - piece.Length + 1;
        }
        return -1;
    }
}
