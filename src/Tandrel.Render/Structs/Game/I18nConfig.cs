using Newtonsoft.Json.Linq;
using Render.Structs.Reading;

namespace Render.Structs.Game;

/// <summary>
/// One translation: the value of a key (a text or a field name) in one language.
/// </summary>
public struct I18nConfig : IDocumentRecord<I18nConfig>
{
    public string? key;
    public string? value;
    public string? lang;

    public static RecordLayout<I18nConfig> Layout { get; } = new RecordLayout<I18nConfig>("I18nConfig", static () => default)
        .Text("key", static (ref r, v) => r.key = v)
        .Text("value", static (ref r, v) => r.value = v)
        .Text("lang", static (ref r, v) => r.lang = v);

    /// <summary>A translation built from the "key", "value" and "lang" members of a JSON object, each read as text.</summary>
    public I18nConfig(JToken? source)
    {
        key = TextOf(source?["key"]);
        value = TextOf(source?["value"]);
        lang = TextOf(source?["lang"]);
    }

    public I18nConfig(string? key, string? value, string? lang)
    {
        this.key = key;
        this.value = value;
        this.lang = lang;
    }

    private static string? TextOf(JToken? token) => token switch
    {
        null => null,
        JValue { Value: null } => null,
        // Rows parsed with date handling hold date-like texts as dates: give back the ISO text, not a culture's.
        JValue { Value: DateTime date } => date.ToString("yyyy-MM-ddTHH:mm:ss.FFFFFFFK", System.Globalization.CultureInfo.InvariantCulture),
        JValue { Value: DateTimeOffset date } => date.ToString("yyyy-MM-ddTHH:mm:ss.FFFFFFFK", System.Globalization.CultureInfo.InvariantCulture),
        JValue { Value: IFormattable formattable } => formattable.ToString(null, System.Globalization.CultureInfo.InvariantCulture),
        JValue { Value: bool b } => b ? "true" : "false",
        JValue v => v.Value!.ToString(),
        _ => token.ToString(Newtonsoft.Json.Formatting.None),
    };
}
