/*
 * Holds the arguments of a "sys" job as nullable texts that Layout fills from keys of the same
 * names; Job keeps the record behind its args property, so changing one argument means editing a
 * copy and assigning it back.
 */
using Render.Structs.Reading;

namespace Render.Structs.Game;

/// <summary>
/// Arguments of a system command (texts, templates allowed).
/// </summary>
public struct JobArgs : IDocumentRecord<JobArgs>
{
    public string? key;
    public string? code;
    public string? open;
    public string? volume;
    public string? type;
    public string? width;
    public string? height;
    public string? delay;

    /// <summary>
    /// Numbers and booleans are accepted as text too: a width written as 1280 is stored as "1280".
    /// </summary>
    public static RecordLayout<JobArgs> Layout { get; } = new RecordLayout<JobArgs>("JobArgs")
        .Text("key", static (ref r, v) => r.key = v)
        .Text("code", static (ref r, v) => r.code = v)
        .Text("open", static (ref r, v) => r.open = v)
        .Text("volume", static (ref r, v) => r.volume = v)
        .Text("type", static (ref r, v) => r.type = v)
        .Text("width", static (ref r, v) => r.width = v)
        .Text("height", static (ref r, v) => r.height = v)
        .Text("delay", static (ref r, v) => r.delay = v);
}
