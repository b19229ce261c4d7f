using Render.Structs.Reading;

namespace Render.Structs.Game;

/// <summary>
/// The game's own settings (the key "app" of the document); not the controller that runs a game.
/// </summary>
public struct App : IDocumentRecord<App>
{
    /// <summary>The game's identity; names its database document on the device.</summary>
    public string? uuid;

    public string? name;

    /// <summary>Language used when the player has no stored language.</summary>
    public string? default_lang;

    /// <summary>Not read.</summary>
    public string? theme;

    /// <summary>Not read.</summary>
    public string? template;

    /// <summary>Not read.</summary>
    public List<AppPlugin>? plugins;

    /// <summary>Reusable job and effect packs.</summary>
    public List<AppPack>? packs;

    public AppMeta meta;

    /// <summary>Not read.</summary>
    public string? created_at;

    /// <summary>Last edit time.</summary>
    public string? updated_at;

    public App()
    {
        meta = new AppMeta();
    }

    public static RecordLayout<App> Layout { get; } = new RecordLayout<App>("App", static () => new App())
        .Text("uuid", static (ref r, v) => r.uuid = v)
        .Text("name", static (ref r, v) => r.name = v)
        .Text("default_lang", static (ref r, v) => r.default_lang = v)
        .Text("theme", static (ref r, v) => r.theme = v)
        .Text("template", static (ref r, v) => r.template = v)
        .Records<AppPlugin>("plugins", static (ref r, v) => r.plugins = v)
        .Records<AppPack>("packs", static (ref r, v) => r.packs = v)
        .Record<AppMeta>("meta", static (ref r, v) => r.meta = v)
        .Text("created_at", static (ref r, v) => r.created_at = v)
        .Text("updated_at", static (ref r, v) => r.updated_at = v);
}
