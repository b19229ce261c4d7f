/*
 * Describes one field, keeping its limits and default as raw JSON tokens so that a limit may be
 * written as a number or as a string. The four Str methods pass their token to ConstraintText,
 * which gives text or null.
 */
using Newtonsoft.Json.Linq;
using Render.Structs.Reading;

namespace Render.Structs.Game;

/// <summary>
/// One field of a table: its type, constraints, default and translations.
/// </summary>
public struct DbSchemaProperty : IDocumentRecord<DbSchemaProperty>
{
    /// <summary>"integer" and "string" are enforced.</summary>
    public string? type;

    public JToken? minLength;
    public JToken? maxLength;
    public JToken? minimum;
    public JToken? maximum;
    /// <summary>
    /// Bound to the key "default", a C# keyword; it keeps its JSON kind and has no text form here.
    /// </summary>
    public JToken? defaultValue;
    public List<I18nConfig>? t;

    public static RecordLayout<DbSchemaProperty> Layout { get; } = new RecordLayout<DbSchemaProperty>("DbSchemaProperty")
        .Text("type", static (ref r, v) => r.type = v)
        .Json("minLength", static (ref r, v) => r.minLength = v)
        .Json("maxLength", static (ref r, v) => r.maxLength = v)
        .Json("minimum", static (ref r, v) => r.minimum = v)
        .Json("maximum", static (ref r, v) => r.maximum = v)
        .Json("default", static (ref r, v) => r.defaultValue = v)
        .Records<I18nConfig>("t", static (ref r, v) => r.t = v);

    /// <summary>
    /// The number 5 and the string "5" both give "5", and 0.5 gives "0.5" under any system culture,
    /// because formatting is invariant. A missing token, JSON null, a boolean, an array or an
    /// object gives null, so callers must handle null.
    /// </summary>
    public readonly string? minLengthStr() => ConstraintText(minLength);

    public readonly string? maxLengthStr() => ConstraintText(maxLength);

    public readonly string? minimumStr() => ConstraintText(minimum);

    public readonly string? maximumStr() => ConstraintText(maximum);

    /// <summary>The constraint as text when it is a string, an integer or a float; none for any other kind.</summary>
    private static string? ConstraintText(JToken? constraint) => constraint switch
    {
        JValue { Type: JTokenType.String } v => (string?)v.Value,
        JValue { Type: JTokenType.Integer } v => ((IFormattable)v.Value!).ToString(null, System.Globalization.CultureInfo.InvariantCulture),
        JValue { Type: JTokenType.Float, Value: double d } => d.ToString("R", System.Globalization.CultureInfo.InvariantCulture),
        JValue { Type: JTokenType.Float } v => ((IFormattable)v.Value!).ToString(null, System.Globalization.CultureInfo.InvariantCulture),
        _ => null,
    };
}
