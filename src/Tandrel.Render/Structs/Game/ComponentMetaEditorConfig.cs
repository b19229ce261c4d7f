/*
 * Holds the size as floats, so fractions survive, unlike the whole numbers of AnimationSize; a
 * side that is not set reads as 0.
 */
using Render.Structs.Reading;

namespace Render.Structs.Game;

/// <summary>
/// The component's design size.
/// </summary>
public struct ComponentMetaEditorConfig : IDocumentRecord<ComponentMetaEditorConfig>
{
    public float width;
    public float height;

    public static RecordLayout<ComponentMetaEditorConfig> Layout { get; } = new RecordLayout<ComponentMetaEditorConfig>("ComponentMetaEditorConfig")
        .Float("width", static (ref r, v) => r.width = v)
        .Float("height", static (ref r, v) => r.height = v);
}
