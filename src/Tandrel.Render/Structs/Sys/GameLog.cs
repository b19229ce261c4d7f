/*
 * Describes a dialogue-log row and how its JSON object is read: absent or null texts stay null,
 * while a null id throws.
 */
using Render.Structs.Reading;

namespace Render.Structs.Sys;

/// <summary>
/// The fields of a dialogue-log row.
/// </summary>
public struct GameLog : IDocumentRecord<GameLog>
{
    public int id;
    public string? created_at;
    public string? updated_at;
    public string? uuid;
    public string? name;
    public string? title;
    public string? content;

    /// <summary>
    /// Each key may be added once; repeating one throws while this static property is initialised,
    /// so the type becomes unusable.
    /// </summary>
    public static RecordLayout<GameLog> Layout { get; } = new RecordLayout<GameLog>("GameLog")
        .Int("id", static (ref r, v) => r.id = v)
        .Text("created_at", static (ref r, v) => r.created_at = v)
        .Text("updated_at", static (ref r, v) => r.updated_at = v)
        .Text("uuid", static (ref r, v) => r.uuid = v)
        .Text("name", static (ref r, v) => r.name = v)
        .Text("title", static (ref r, v) => r.title = v)
        .Text("content", static (ref r, v) => r.content = v);
}
