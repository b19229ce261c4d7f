using Render.Structs.Reading;

namespace Render.Structs.Game;

/// <summary>
/// The game document: one JSON object holding the game's settings, every scene and folder, the gallery,
/// components, the database schema, plugins, media descriptors and the store entry.
/// </summary>
public struct Root : IDocumentRecord<Root>
{
    /// <summary>The game's own settings.</summary>
    public App app;

    /// <summary>Every scene and folder in one flat list; the tree comes from parent_uuid and seq.</summary>
    public List<Scene>? scenes;

    /// <summary>Gallery pictures: entry N (from 1) is the scene that replays picture N.</summary>
    public List<Scene>? cg;

    public List<Component>? components;

    /// <summary>The game's own database tables by name.</summary>
    public Dictionary<string, DbSchema>? db;

    /// <summary>Plugin scenes, found by their id.</summary>
    public List<Scene>? plugins;

    public List<AppMaterial>? appMaterials;
    public Store store;

    /// <summary>Not read.</summary>
    public string? dataVersion;

    /// <summary>The document as an empty object reads: empty except the defaults of the settings.</summary>
    public Root()
    {
        app = new App();
    }

    public static RecordLayout<Root> Layout { get; } = new RecordLayout<Root>("Root", static () => new Root())
        .Record<App>("app", static (ref r, v) => r.app = v)
        .Records<Scene>("scenes", static (ref r, v) => r.scenes = v)
        .Records<Scene>("cg", static (ref r, v) => r.cg = v)
        .Records<Component>("components", static (ref r, v) => r.components = v)
        .RecordMap<DbSchema>("db", static (ref r, v) => r.db = v)
        .Records<Scene>("plugins", static (ref r, v) => r.plugins = v)
        .Records<AppMaterial>("appMaterials", static (ref r, v) => r.appMaterials = v)
        .Record<Store>("store", static (ref r, v) => r.store = v)
        .Text("dataVersion", static (ref r, v) => r.dataVersion = v);
}
