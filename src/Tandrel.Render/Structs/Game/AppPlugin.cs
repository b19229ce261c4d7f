using Render.Structs.Reading;

namespace Render.Structs.Game;

/// <summary>
/// A plugin named by the game's settings (not read by the player).
/// </summary>
public struct AppPlugin : IDocumentRecord<AppPlugin>
{
    public string? id;

    public static RecordLayout<AppPlugin> Layout { get; } = new RecordLayout<AppPlugin>("AppPlugin")
        .Text("id", static (ref r, v) => r.id = v);
}
