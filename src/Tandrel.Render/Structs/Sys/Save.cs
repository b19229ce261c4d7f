using Newtonsoft.Json.Linq;
using Render.Structs.Game;
using Render.Structs.Reading;

namespace Render.Structs.Sys;

/// <summary>
/// The fields of a save slot row.
/// </summary>
public struct Save : IDocumentRecord<Save>
{
    public int id;
    public string? created_at;
    public string? updated_at;
    public string? key;
    public string? currentSceneUuid;
    public string? snapshot;

    /// <summary>A JSON object: the game state saved with the slot.</summary>
    public JToken? app;

    /// <summary>The music playing when the save was taken.</summary>
    public List<Element>? sounds;

    public static RecordLayout<Save> Layout { get; } = new RecordLayout<Save>("Save")
        .Int("id", static (ref r, v) => r.id = v)
        .Text("created_at", static (ref r, v) => r.created_at = v)
        .Text("updated_at", static (ref r, v) => r.updated_at = v)
        .Text("key", static (ref r, v) => r.key = v)
        .Text("currentSceneUuid", static (ref r, v) => r.currentSceneUuid = v)
        .Text("snapshot", static (ref r, v) => r.snapshot = v)
        .Json("app", static (ref r, v) => r.app = v)
        .Records<Element>("sounds", static (ref r, v) => r.sounds = v);
}
