using Render.Structs.Reading;

namespace Render.Structs.Game;

/// <summary>
/// How far texts of one font family are shifted, in design pixels.
/// </summary>
public struct AppMetaRenderTextOffset : IDocumentRecord<AppMetaRenderTextOffset>
{
    public int left;
    public int top;

    public static RecordLayout<AppMetaRenderTextOffset> Layout { get; } = new RecordLayout<AppMetaRenderTextOffset>("AppMetaRenderTextOffset")
        .Int("left", static (ref r, v) => r.left = v)
        .Int("top", static (ref r, v) => r.top = v);
}
