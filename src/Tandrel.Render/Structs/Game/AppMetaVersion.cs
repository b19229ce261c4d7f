/*
 * Keeps both stamps as plain text bound to keys of the same names; nothing here parses or compares
 * them, and either may be null.
 */
using Render.Structs.Reading;

namespace Render.Structs.Game;

/// <summary>
/// Editor version stamps; nothing references them.
/// </summary>
public struct AppMetaVersion : IDocumentRecord<AppMetaVersion>
{
    public string? created;
    public string? updated;

    public static RecordLayout<AppMetaVersion> Layout { get; } = new RecordLayout<AppMetaVersion>("AppMetaVersion")
        .Text("created", static (ref r, v) => r.created = v)
        .Text("updated", static (ref r, v) => r.updated = v);
}
