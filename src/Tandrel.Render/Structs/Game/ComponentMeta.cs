/*
 * Passes through to the nested editorConfig record, so the design size is reached as
 * meta.editorConfig.width and meta.editorConfig.height.
 */
using Render.Structs.Reading;

namespace Render.Structs.Game;

/// <summary>
/// Editor data of a component.
/// </summary>
public struct ComponentMeta : IDocumentRecord<ComponentMeta>
{
    public ComponentMetaEditorConfig editorConfig;

    public static RecordLayout<ComponentMeta> Layout { get; } = new RecordLayout<ComponentMeta>("ComponentMeta")
        .Record<ComponentMetaEditorConfig>("editorConfig", static (ref r, v) => r.editorConfig = v);
}
