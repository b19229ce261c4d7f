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
        if (text.StartsWith('#'))
        {
            if (text.Length == 4)
                text = ShortHex().Replace(text, "#$1$1$2$2$3$3");
            if (text.Length == 7)
            {
                var hex = LongHex().Match(text);
                if (!hex.Success)
                    return new ColorRgba(0, 0, 0, 1);
                return new ColorRgba(HexByte(hex.Groups[1].Value), HexByte(hex.Groups[2].Value), HexByte(hex.Groups[3].Value), 1);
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

    private static int HexByte(string pair) => int.Parse(pair, NumberStyles.HexNumber, CultureInfo.InvariantCulture);

    // Digits are ASCII only: "\d" would also take other scripts' digits, which the hexadecimal and
    // decimal readers then reject with an exception.
    // Case-sensitive on purpose: only the lower-case short form expands.
    [GeneratedRegex(@"^#?([a-f0-9])([a-f0-9])([a-f0-9])$")]
    private static partial Regex ShortHex();

    [GeneratedRegex(@"^#?([a-f0-9]{2})([a-f0-9]{2})([a-f0-9]{2})$", RegexOptions.IgnoreCase)]
    private static partial Regex LongHex();

    [GeneratedRegex(@"(rgb|hsl)a?\(([0-9]{1,3},?\s?)([0-9]{1,3},?\s?)([0-9]{1,3},?\s?)(?<alpha>1|0?\.[0-9]+)?\)", RegexOptions.IgnoreCase)]
    private static partial Regex Functional();
}
