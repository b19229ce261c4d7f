using System.Globalization;
using Newtonsoft.Json.Linq;

namespace Render.Utils;

/// <summary>Tolerant integers from free text: the first run of digits (with its minus sign), 0 when none or too large.</summary>
public static class Number
{
    public static int FromString(string? text)
    {
        var number = NumberScan.FirstInteger(text);
        return !number.IsEmpty && int.TryParse(number, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n) ? n : 0;
    }

    /// <summary><see cref="FromString"/> of the member's text; 0 when the member is absent.</summary>
    public static int Parse(JToken? obj, string key) =>
        obj is JObject o && o.TryGetValue(key, out var member) ? FromString(JsonText.Of(member)) : 0;
}
