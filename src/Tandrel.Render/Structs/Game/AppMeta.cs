using Render.Structs.Reading;

namespace Render.Structs.Game;

/// <summary>
/// Languages, translations and render settings of a game.
/// </summary>
public struct AppMeta : IDocumentRecord<AppMeta>
{
    /// <summary>Language codes the game offers.</summary>
    public List<string?>? languages;

    public List<AppMetaLangConfig>? langConfigList;

    /// <summary>Not read.</summary>
    public string? logo;

    public AppMetaRender render;

    /// <summary>The game-wide translation table.</summary>
    public List<I18nConfig>? t;

    public AppMeta()
    {
        render = new AppMetaRender();
    }

    public static RecordLayout<AppMeta> Layout { get; } = new RecordLayout<AppMeta>("AppMeta", static () => new AppMeta())
        .Texts("languages", static (ref r, v) => r.languages = v)
        .Records<AppMetaLangConfig>("langConfigList", static (ref r, v) => r.langConfigList = v)
        .Text("logo", static (ref r, v) => r.logo = v)
        .Record<AppMetaRender>("render", static (ref r, v) => r.render = v)
        .Records<I18nConfig>("t", static (ref r, v) => r.t = v);
}
