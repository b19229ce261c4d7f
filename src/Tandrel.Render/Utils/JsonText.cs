using System.Globalization;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Render.Utils;

/// <summary>The text form of a JSON value as templates and tolerant readers see it.</summary>
public static class JsonText
{
    /// <summary>
    /// A string as it is; numbers and truth values in invariant form ("2.5", "True"); dates in ISO 8601
    /// with their offset, as they are stored; nothing and null as ""; objects and arrays as compact JSON.
    /// </summary>
    public static string Of(JToken? value)
    {
        if (value is not JValue v)
            return value == null ? "" : value.ToString(Formatting.None);
        return v.Value switch
        {
            null => "",
            string text => text,
            DateTimeOffset stamp => stamp.ToString("yyyy-MM-dd'T'HH:mm:ss.fffzzz", CultureInfo.InvariantCulture),
            DateTime date => new DateTimeOffset(date.Kind == DateTimeKind.Unspecified ? DateTime.SpecifyKind(date, DateTimeKind.Local) : date)
                .ToString("yyyy-MM-dd'T'HH:mm:ss.fffzzz", CultureInfo.InvariantCulture),
            double number => number.ToString("R", CultureInfo.InvariantCulture),
            float number => number.ToString("R", CultureInfo.InvariantCulture),
            bool flag => flag ? "True" : "False",
            _ => Convert.ToString(v.Value, CultureInfo.InvariantCulture) ?? "",
        };
    }
}
