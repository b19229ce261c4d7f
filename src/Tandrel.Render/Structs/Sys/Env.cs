/*
 * Holds the player settings row and maps its JSON keys to fields through a static layout. The
 * layout is given no default factory, so reading starts from an all-zero struct and each key found
 * then overwrites its field.
 */
using Render.Structs.Reading;

namespace Render.Structs.Sys;

/// <summary>
/// The fields of the player settings row.
/// </summary>
public struct Env : IDocumentRecord<Env>
{
    public int id;
    public string? created_at;
    public string? updated_at;
    public int cg;
    public int resolutionType;
    public int resolutionWidth;
    public int resolutionHeight;
    /// <summary>
    /// A key absent from the row leaves 0 here, which callers cannot tell from a stored 0; a null
    /// throws.
    /// </summary>
    public float music;
    public float sound;
    public float voice;
    public float video;

    /// <summary>1 = on.</summary>
    public int autoplay;

    /// <summary>Milliseconds.</summary>
    public int autoplayDelay;

    /// <summary>
    /// Null when the key is absent and also when the row holds an explicit null.
    /// </summary>
    public string? language;
    public string? selectLanguage;

    /// <summary>
    /// Setters take the record by ref, so they write into the struct being filled and not a copy.
    /// Exact key matches win: after a non-null "selectLanguage", a later "selectlanguage" is
    /// skipped.
    /// </summary>
    public static RecordLayout<Env> Layout { get; } = new RecordLayout<Env>("Env")
        .Int("id", static (ref r, v) => r.id = v)
        .Text("created_at", static (ref r, v) => r.created_at = v)
        .Text("updated_at", static (ref r, v) => r.updated_at = v)
        .Int("cg", static (ref r, v) => r.cg = v)
        .Int("resolutionType", static (ref r, v) => r.resolutionType = v)
        .Int("resolutionWidth", static (ref r, v) => r.resolutionWidth = v)
        .Int("resolutionHeight", static (ref r, v) => r.resolutionHeight = v)
        .Float("music", static (ref r, v) => r.music = v)
        .Float("sound", static (ref r, v) => r.sound = v)
        .Float("voice", static (ref r, v) => r.voice = v)
        .Float("video", static (ref r, v) => r.video = v)
        .Int("autoplay", static (ref r, v) => r.autoplay = v)
        .Int("autoplayDelay", static (ref r, v) => r.autoplayDelay = v)
        .Text("language", static (ref r, v) => r.language = v)
        .Text("selectLanguage", static (ref r, v) => r.selectLanguage = v);
}
