/*
 * Binds five texts describing one language, matched to the game's language by code; each is null
 * until set.
 */
using Render.Structs.Reading;

namespace Render.Structs.Game;

/// <summary>
/// Display data of one language the game offers.
/// </summary>
public struct AppMetaLangConfig : IDocumentRecord<AppMetaLangConfig>
{
    public string? code;
    public string? desc;
    public string? shortName;

    /// <summary>Display name.</summary>
    public string? title;

    public string? status;

    /// <summary>
    /// The key "short" goes to shortName, since short is a C# keyword; the other keys equal their
    /// field names.
    /// </summary>
    public static RecordLayout<AppMetaLangConfig> Layout { get; } = new RecordLayout<AppMetaLangConfig>("AppMetaLangConfig")
        .Text("code", static (ref r, v) => r.code = v)
        .Text("desc", static (ref r, v) => r.desc = v)
        .Text("short", static (ref r, v) => r.shortName = v)
        .Text("title", static (ref r, v) => r.title = v)
        .Text("status", static (ref r, v) => r.status = v);
}
