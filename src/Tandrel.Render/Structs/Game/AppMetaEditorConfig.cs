/*
 * Binds the key "pack" to a record whose layout names no keys, so no editor setting is kept in the
 * struct.
 */
using Render.Structs.Reading;

namespace Render.Structs.Game;

/// <summary>
/// Editor settings; nothing references them.
/// </summary>
public struct AppMetaEditorConfig : IDocumentRecord<AppMetaEditorConfig>
{
    public AppMetaEditorConfigPack pack;

    public static RecordLayout<AppMetaEditorConfig> Layout { get; } = new RecordLayout<AppMetaEditorConfig>("AppMetaEditorConfig")
        .Record<AppMetaEditorConfigPack>("pack", static (ref r, v) => r.pack = v);
}
