using Render.Structs.Reading;

namespace Render.Structs.Game;

/// <summary>
/// The store entry of a game.
/// </summary>
public struct Store : IDocumentRecord<Store>
{
    /// <summary>The store identifier used for the store configuration request.</summary>
    public int id;

    public string? uuid;
    public string? game_pack_type;

    public static RecordLayout<Store> Layout { get; } = new RecordLayout<Store>("Store")
        .Int("id", static (ref r, v) => r.id = v)
        .Text("uuid", static (ref r, v) => r.uuid = v)
        .Text("game_pack_type", static (ref r, v) => r.game_pack_type = v);
}
