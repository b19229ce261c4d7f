/*
 * Describes the rows of a table through a map from field name to DbSchemaProperty, which carries
 * each field's type, limits and default.
 */
using Render.Structs.Reading;

namespace Render.Structs.Game;

/// <summary>
/// The fields of a table.
/// </summary>
public struct DbSchemaItems : IDocumentRecord<DbSchemaItems>
{
    public string? type;

    /// <summary>Not read.</summary>
    public List<string?>? required;

    /// <summary>
    /// Null until set, so check it before looking up a field.
    /// </summary>
    public Dictionary<string, DbSchemaProperty>? properties;

    public static RecordLayout<DbSchemaItems> Layout { get; } = new RecordLayout<DbSchemaItems>("DbSchemaItems")
        .Text("type", static (ref r, v) => r.type = v)
        .Texts("required", static (ref r, v) => r.required = v)
        .RecordMap<DbSchemaProperty>("properties", static (ref r, v) => r.properties = v);
}
