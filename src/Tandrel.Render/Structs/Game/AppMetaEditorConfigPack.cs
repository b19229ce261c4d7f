using Render.Structs.Reading;

namespace Render.Structs.Game;

/// <summary>
/// Editor pack settings; the record has no fields.
/// </summary>
public struct AppMetaEditorConfigPack : IDocumentRecord<AppMetaEditorConfigPack>
{
    public static RecordLayout<AppMetaEditorConfigPack> Layout { get; } = new RecordLayout<AppMetaEditorConfigPack>("AppMetaEditorConfigPack");
}
