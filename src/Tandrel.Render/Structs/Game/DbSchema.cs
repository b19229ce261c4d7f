using Newtonsoft.Json.Linq;
using Render.Structs.Reading;

namespace Render.Structs.Game;

/// <summary>
/// One table of the game's own database.
/// </summary>
public struct DbSchema : IDocumentRecord<DbSchema>
{
    public string? type;
    public DbSchemaItems items;

    /// <summary>The table's initial rows, each a map from field name to value.</summary>
    public List<Dictionary<string, JToken>>? defaultValue;

    public static RecordLayout<DbSchema> Layout { get; } = new RecordLayout<DbSchema>("DbSchema")
        .Text("type", static (ref r, v) => r.type = v)
        .Record<DbSchemaItems>("items", static (ref r, v) => r.items = v)
        .JsonMaps("default", static (ref r, v) => r.defaultValue = v);
}
