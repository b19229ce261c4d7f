using System.Globalization;
using Newtonsoft.Json.Linq;

namespace Render.Utils;

/// <summary>Tolerant decimals from free text: the first number with an optional fraction; ".5" reads as 5.</summary>
public static class Float
{
    public static float FromString(string? text)
    {
        var number = NumberScan.FirstDecimal(text);
        return !number.IsEmpty && float.TryParse(number, NumberStyles.AllowLeadingSign | NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var n) ? n : 0f;
    }

    public static float Parse(JToken? obj, string key) =>
        obj is JObject o && o.TryGetValue(key, out var member) ? FromString(JsonText.Of(member)) : 0f;
}
