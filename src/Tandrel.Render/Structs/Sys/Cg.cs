/*
 * Declares a gallery row and the table that fills it from a JSON object, one key per field; keys
 * missing from the table are skipped.
 */
using Render.Structs.Game;
using Render.Structs.Reading;

namespace Render.Structs.Sys;

/// <summary>
/// The fields of a gallery row.
/// </summary>
public struct Cg : IDocumentRecord<Cg>
{
    public int id;
    public string? created_at;
    public string? updated_at;
    public string? uuid;
    public string? thumbUrl;
    /// <summary>
    /// An absent key leaves this false, but an explicit null throws a mismatch, as it does for id.
    /// </summary>
    public bool unlock;

    public static RecordLayout<Cg> Layout { get; } = new RecordLayout<Cg>("Cg")
        .Int("id", static (ref r, v) => r.id = v)
        .Text("created_at", static (ref r, v) => r.created_at = v)
        .Text("updated_at", static (ref r, v) => r.updated_at = v)
        .Text("uuid", static (ref r, v) => r.uuid = v)
        .Text("thumbUrl", static (ref r, v) => r.thumbUrl = v)
        .Bool("unlock", static (ref r, v) => r.unlock = v);
}
