using System.Globalization;
using System.Text.RegularExpressions;
using Render.Structs;
using Tandrel.Engine.Logging;

namespace Render.Utils;

/// <summary>Colour strings from the editor: "#rgb", "#rrggbb", "rgb(...)", "rgba(...)" (hsl is read as rgb).</summary>
public static partial class Color
{
    public static ColorRgba ToRGBAObj(string? text)
    {
        text ??= "";
        // The hex forms are most of what styles hold: read in place, without a match object per colour.
        if (text.StartsWith('#'))
        {
            var digits = text.AsSpan(1);
            if (digits.Length == 3 && IsLowerHex(digits))
                return new ColorRgba(HexDigit(digits[0]) * 17, HexDigit(digits[1]) * 17, HexDigit(digits[2]) * 17, 1);
            if (digits.Length == 6)
            {
                if (!IsHex(digits))
                    return new ColorRgba(0, 0, 0, 1);
                return new ColorRgba(HexDigit(digits[0]) * 16 + HexDigit(digits[1]), HexDigit(digits[2]) * 16 + HexDigit(digits[3]), HexDigit(digits[4]) * 16 + HexDigit(digits[5]), 1);
            }
            Log.Debug("hex string format invalid: " + text);
            return new ColorRgba(0, 0, 0, 0);
        }

        var rgb = Functional().Match(text);
        if (!rgb.Success)
        {
            Log.Debug("input string format invalid: " + text);
            return new ColorRgba(0, 0, 0, 0);
        }
        var alpha = rgb.Groups["alpha"];
        return new ColorRgba(
            Number.FromString(rgb.Groups[2].Value),
            Number.FromString(rgb.Groups[3].Value),
            Number.FromString(rgb.Groups[4].Value),
            alpha.Success ? ParseAlpha(alpha.Value) : 1f);
    }

    public static string ToHex(string? text)
    {
        var c = ToRGBAObj(text);
        return "#" + c.r.ToString("X2", CultureInfo.InvariantCulture) + c.g.ToString("X2", CultureInfo.InvariantCulture) + c.b.ToString("X2", CultureInfo.InvariantCulture);
    }

    public static string ToRGBAHex(string? text)
    {
        var c = ToRGBAObj(text);
        // In single precision, as the alpha is stored: widened to double first, 0.2 × 255 comes out a
        // hair above 51 and would round up to 52.
        var alpha = (int)MathF.Ceiling(c.a * 255f);
        return ToHex(text) + alpha.ToString("X2", CultureInfo.InvariantCulture);
    }

    // The alpha group is already a validated decimal such as "1", "0.5" or ".25"; the tolerant number
    // reader would drop the leading point of ".25" and read 25.
    private static float ParseAlpha(string text) =>
        float.Parse(text.StartsWith('.') ? "0" + text : text, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture);

    // Digits are ASCII only: other scripts' digits are no hexadecimal digits.
    private static bool IsHex(ReadOnlySpan<char> digits) => !digits.ContainsAnyExcept(HexDigits);

    // Case-sensitive on purpose: only the lower-case short form expands.
    private static bool IsLowerHex(ReadOnlySpan<char> digits) => !digits.ContainsAnyExcept(LowerHexDigits);

    private static int HexDigit(char c) => c <= '9' ? c - '0' : (c | 0x20) - 'a' + 10;

    private static readonly System.Buffers.SearchValues<char> HexDigits = System.Buffers.SearchValues.Create("0123456789abcdefABCDEF");

    private static readonly System.Buffers.SearchValues<char> LowerHexDigits = System.Buffers.SearchValues.Create("0123456789abcdef");

    // Digits are ASCII only: "\d" would also take other scripts' digits, which the decimal reader then
    // rejects with an exception.
    [GeneratedRegex(@"(rgb|hsl)a?\(([0-9]{1,3},?\s?)([0-9]{1,3},?\s?)([0-9]{1,3},?\s?)(?<alpha>1|0?\.[0-9]+)?\)", RegexOptions.IgnoreCase)]
    private static partial Regex Functional();
}
