/*
 * Registers the text functions of the formula engine and holds their bodies. Each function
 * receives its arguments as unevaluated expressions and turns the ones it needs into strings with
 * the engine's culture through Text, or into integers through Arguments. Positions and lengths
 * count UTF-16 units, and a numeric result is returned as a double. Input outside a function's
 * range raises a FormulanException. Concatenate, Repeat and the replace-all branch of Substitute
 * compare the length of the result with MaxTextLength before they build it.
 */
using System.Text;

namespace Render.Formulan.Functions;

/// <summary>
/// Text functions. Positions are 1-based; lengths past the end of a text take what is there, while
/// negative lengths and positions before the start are errors.
/// </summary>
internal static class TextFunctions
{
    /// <summary>Longest text a formula may build: a longer one would stall the frame loop and exhaust memory.</summary>
    public const int MaxTextLength = 10_000_000;

    /// <summary>
    /// The lambdas capture the engine itself, so its culture is read at each call; changing it
    /// after registration affects formulas evaluated later.
    /// </summary>
    public static void Register(Formulan engine)
    {
        engine.RegisterFunction("CHAR", 1, Char);
        engine.RegisterFunction("CODE", 1, p => Code(Text(engine, p[0])));
        engine.RegisterFunction("CONCATENATE", 1, -1, p => Concatenate(engine, p));
        engine.RegisterFunction("FIND", 2, 3, p => Find(engine, p, StringComparison.Ordinal));
        // SEARCH takes no start argument, so Find falls back to start 1 and its range error, which
        // speaks of FIND, cannot arise here.
        engine.RegisterFunction("SEARCH", 2, p => Find(engine, p, StringComparison.OrdinalIgnoreCase));
        engine.RegisterFunction("LEFT", 1, 2, p => Left(Text(engine, p[0]), Count(p, "LEFT")));
        engine.RegisterFunction("RIGHT", 1, 2, p => Right(Text(engine, p[0]), Count(p, "RIGHT")));
        engine.RegisterFunction("LEN", 1, p => (double)Text(engine, p[0]).Length);
        engine.RegisterFunction("LOWER", 1, p => Text(engine, p[0]).ToLower(engine.CultureInfo));
        engine.RegisterFunction("UPPER", 1, p => Text(engine, p[0]).ToUpper(engine.CultureInfo));
        engine.RegisterFunction("MID", 3, p => Mid(engine, p));
        engine.RegisterFunction("PROPER", 1, p => Proper(engine, Text(engine, p[0])));
        engine.RegisterFunction("REPLACE", 4, p => Replace(engine, p));
        engine.RegisterFunction("REPT", 2, p => Repeat(Text(engine, p[0]), Arguments.Integer(p[1], "REPT")));
        engine.RegisterFunction("SUBSTITUTE", 3, 4, p => Substitute(engine, p));
        engine.RegisterFunction("T", 1, p => Text(engine, p[0]));
        // The second argument is a .NET numeric format string, and the engine's culture supplies
        // the separators and symbols it asks for.
        engine.RegisterFunction("TEXT", 2, p => p[0].EvaluateNumber().ToString(Text(engine, p[1]), engine.CultureInfo));
        // White space goes from both ends; runs inside the text stay as they are.
        engine.RegisterFunction("TRIM", 1, p => Text(engine, p[0]).Trim());
        engine.RegisterFunction("VALUE", 1, p => Value(Text(engine, p[0])));
    }

    private static string Text(Formulan engine, Expression parm) => parm.EvaluateText(engine.CultureInfo);

    private static FormulanException TooLong(string function) =>
        new($"{function}: the text would be longer than {MaxTextLength:N0} characters.");

    private static object Char(IReadOnlyList<Expression> parms)
    {
        int code = Arguments.Integer(parms[0], "CHAR");
        // The cast below keeps just 16 bits, so without this check 65601 would wrap round to 65
        // and come back as "A".
        if (code is < char.MinValue or > char.MaxValue)
        {
            throw new FormulanException($"CHAR: {code} is not a character code.");
        }

        return ((char)code).ToString();
    }

    /// <summary>
    /// Reads the first UTF-16 unit: "Abc" gives 65. For a character stored as a surrogate pair this
    /// is the first half of the pair.
    /// </summary>
    private static object Code(string text) =>
        text.Length > 0 ? (double)text[0] : throw new FormulanException("CODE: the text is empty.");

    private static object Concatenate(Formulan engine, IReadOnlyList<Expression> parms)
    {
        // The parts are joined once their total is known: no builder and no regrowing. Arguments are
        // evaluated left to right, so a part after one that makes the text too long is never evaluated.
        long length = 0;
        // Up to four parts go straight to string.Concat without an array. C# evaluates call
        // arguments left to right, so the running total passed by reference grows in argument
        // order here just as in the loop below.
        switch (parms.Count)
        {
            case 1:
                return Part(engine, parms[0], ref length);
            case 2:
                return string.Concat(Part(engine, parms[0], ref length), Part(engine, parms[1], ref length));
            case 3:
                return string.Concat(
                    Part(engine, parms[0], ref length), Part(engine, parms[1], ref length), Part(engine, parms[2], ref length));
            case 4:
                return string.Concat(
                    Part(engine, parms[0], ref length), Part(engine, parms[1], ref length),
                    Part(engine, parms[2], ref length), Part(engine, parms[3], ref length));
        }

        var parts = new string[parms.Count];
        for (int i = 0; i < parts.Length; i++)
        {
            parts[i] = Part(engine, parms[i], ref length);
        }

        return string.Concat(parts);
    }

    /// <summary>
    /// Adds the part to the caller's running total and throws at the first part that takes it over
    /// the limit; a total of exactly MaxTextLength passes. The total is a long so that the sum
    /// cannot wrap before it is compared.
    /// </summary>
    private static string Part(Formulan engine, Expression parm, ref long length)
    {
        // A text literal is its own text: no evaluation and no conversion.
        string part = parm.IsLiteral && parm.Token.Value is string text ? text : Text(engine, parm);
        length += part.Length;
        return length > MaxTextLength ? throw TooLong("CONCATENATE") : part;
    }

    /// <summary>The 1-based position of the first text in the second from an optional start, or -1.</summary>
    private static object Find(Formulan engine, IReadOnlyList<Expression> parms, StringComparison comparison)
    {
        string needle = Text(engine, parms[0]);
        string haystack = Text(engine, parms[1]);
        int start = Arguments.OptionalInteger(parms, 2, 1, "FIND");
        // One past the last character is allowed because IndexOf accepts it: an empty needle is
        // found there, any other is not. A start further on would make IndexOf throw its own
        // exception instead of a formula error.
        if (start < 1 || start > haystack.Length + 1)
        {
            throw new FormulanException($"FIND: the start {start} is outside the text.");
        }

        // The result counts from the beginning of the text, not from the start: "b" in "abcb" from
        // 3 searches from index 2, finds index 3 and returns 4.
        int index = haystack.IndexOf(needle, start - 1, comparison);
        return index < 0 ? -1d : index + 1d;
    }

    /// <summary>
    /// Reads the optional second argument of LEFT and RIGHT, 1 when absent. Negative counts must be
    /// refused here, since the slices in Left and Right rely on a count of 0 or more.
    /// </summary>
    private static int Count(IReadOnlyList<Expression> parms, string function)
    {
        int count = Arguments.OptionalInteger(parms, 1, 1, function);
        return count >= 0 ? count : throw new FormulanException($"{function}: the count {count} is negative.");
    }

    /// <summary>
    /// The comparison keeps the slice in range: a count of 5 on "abc" returns the whole text, where
    /// the slice would throw.
    /// </summary>
    private static string Left(string text, int count) => count >= text.Length ? text : text[..count];

    private static string Right(string text, int count) => count >= text.Length ? text : text[^count..];

    private static object Mid(Formulan engine, IReadOnlyList<Expression> parms)
    {
        string text = Text(engine, parms[0]);
        int start = Arguments.Integer(parms[1], "MID");
        int count = Arguments.Integer(parms[2], "MID");
        if (start < 1 || count < 0)
        {
            throw new FormulanException("MID: the start must be 1 or more and the count 0 or more.");
        }

        // A start past the end is not an error but yields an empty text; it also keeps the
        // Substring below in range.
        if (start > text.Length)
        {
            return string.Empty;
        }

        // Taking the smaller of the count and what remains avoids adding start and count, which
        // could overflow. For "abcdef", 5 and 10 the rest is 6 - 5 + 1 = 2, giving "ef".
        return text.Substring(start - 1, Math.Min(count, text.Length - start + 1));
    }

    /// <summary>Only the first character of the whole text is upper-cased; all others are lower-cased.</summary>
    private static object Proper(Formulan engine, string text) =>
        text.Length == 0
            ? text
            : string.Concat(text[..1].ToUpper(engine.CultureInfo), text[1..].ToLower(engine.CultureInfo));

    private static object Replace(Formulan engine, IReadOnlyList<Expression> parms)
    {
        string text = Text(engine, parms[0]);
        int start = Arguments.Integer(parms[1], "REPLACE");
        int count = Arguments.Integer(parms[2], "REPLACE");
        string replacement = Text(engine, parms[3]);
        if (start < 1 || count < 0)
        {
            throw new FormulanException("REPLACE: the start must be 1 or more and the count 0 or more.");
        }

        // Both ends are clamped to the text, so a start past the end appends: "abc", 9, 2, "X"
        // gives from 3, length 0 and "abcX". Inside the text, "abcdef", 2, 3, "X" gives from 1,
        // length 3 and "aXef".
        int from = Math.Min(start - 1, text.Length);
        int length = Math.Min(count, text.Length - from);
        return string.Concat(text.AsSpan(0, from), replacement, text.AsSpan(from + length));
    }

    private static object Repeat(string text, int count)
    {
        if (count < 0)
        {
            throw new FormulanException($"REPT: the count {count} is negative.");
        }

        // The product is taken as a long because 100,000 characters times 100,000 would overflow
        // an int. Once this check passes, the int product used as capacity below fits.
        if ((long)text.Length * count > MaxTextLength)
        {
            throw TooLong("REPT");
        }

        return new StringBuilder(text.Length * count).Insert(0, text, count).ToString();
    }

    /// <summary>
    /// Counts from left to right without overlaps, as string.Replace replaces: "aa" occurs twice in
    /// "aaaa". The part must not be empty, or the search would find the same place for ever;
    /// Substitute returns earlier in that case.
    /// </summary>
    private static int Occurrences(string text, string part)
    {
        int count = 0;
        for (int at = text.IndexOf(part, StringComparison.Ordinal); at >= 0; at = text.IndexOf(part, at + part.Length, StringComparison.Ordinal))
        {
            count++;
        }

        return count;
    }

    /// <summary>Every occurrence, or only the n-th one when a fourth argument is given.</summary>
    private static object Substitute(Formulan engine, IReadOnlyList<Expression> parms)
    {
        string text = Text(engine, parms[0]);
        string oldText = Text(engine, parms[1]);
        string newText = Text(engine, parms[2]);
        if (parms.Count < 4)
        {
            // string.Replace throws on an empty old text, so there is nothing to replace and the
            // text comes back unchanged.
            if (oldText.Length == 0)
            {
                return text;
            }

            // Only a longer replacement can make the text grow, so occurrences are not counted
            // otherwise. Replacing "a" by "xyz" in "a-a-a" gives 5 + 3 * 2 = 11 characters.
            if (newText.Length > oldText.Length && text.Length + (long)Occurrences(text, oldText) * (newText.Length - oldText.Length) > MaxTextLength)
            {
                throw TooLong("SUBSTITUTE");
            }

            return text.Replace(oldText, newText, StringComparison.Ordinal);
        }

        int occurrence = Arguments.Integer(parms[3], "SUBSTITUTE");
        // Checked before the empty old text, so a bad occurrence number is an error even when
        // nothing could be replaced.
        if (occurrence < 1)
        {
            throw new FormulanException(FormulanMessages.InvalidSubstituteIndex);
        }

        if (oldText.Length == 0)
        {
            return text;
        }

        // Starting one length before the text makes the first search begin at 0. For the second
        // "a" in "a-a-a" the index goes from -1 to 0 to 2, and the result with "b" is "a-b-a".
        int index = -oldText.Length;
        for (int found = 0; found < occurrence; found++)
        {
            index = text.IndexOf(oldText, index + oldText.Length, StringComparison.Ordinal);
            // With fewer occurrences than asked for, the text is returned unchanged.
            if (index < 0)
            {
                return text;
            }
        }

        return string.Concat(text.AsSpan(0, index), newText, text.AsSpan(index + oldText.Length));
    }

    /// <summary>
    /// Parses with the invariant culture whatever the engine's culture is, so the point is the
    /// decimal separator and the comma groups digits: "1,234.5" gives 1234.5. The styles also
    /// accept exponents, and parentheses as a minus: "(5)" gives -5.
    /// </summary>
    private static object Value(string text) =>
        double.TryParse(text, System.Globalization.NumberStyles.Any, System.Globalization.CultureInfo.InvariantCulture, out double value)
            ? value
            : throw new FormulanException($"VALUE: \"{text}\" is not a number.");
}
