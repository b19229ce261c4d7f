/*
 * Pulls the first whole number out of free text.
 */
using System.Globalization;

namespace Render.Utils;

/// <summary>The 64-bit form of <see cref="Number.FromString"/>.</summary>
public static class Long
{
    public static long FromString(string? text)
    {
        var number = NumberScan.FirstInteger(text);
        // A digit run too large for long gives 0, not a clamped value.
        return !number.IsEmpty && long.TryParse(number, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n) ? n : 0;
    }
}
