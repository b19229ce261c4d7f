using System.Globalization;
using System.Text.RegularExpressions;
using Newtonsoft.Json.Linq;

namespace Render.Utils;

/// <summary>Tolerant decimals from free text: the first number with an optional fraction; ".5" reads as 5.</summary>
public static partial class Float
{
    public static float FromString(string? text)
    {
        var match = FirstDecimal().Match(text ?? "");
        return match.Success && float.TryParse(match.Value, NumberStyles.AllowLeadingSign | NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var n) ? n : 0f;
    }

    public static float Parse(JToken? obj, string key) =>
        obj is JObject o && o.TryGetValue(key, out var member) ? FromString(JsonText.Of(member)) : 0f;

    [GeneratedRegex("(-?[0-9]+([.][0-9]+)?)")]
    private static partial Regex FirstDecimal();
}
