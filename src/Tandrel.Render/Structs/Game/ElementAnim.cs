/*
 * One entry of the list an element holds in its skeleton parts; merging elements replaces that
 * list whole, so entries are not combined by key.
 */
using Render.Structs.Reading;

namespace Render.Structs.Game;

/// <summary>
/// One skeletal-animation track.
/// </summary>
public struct ElementAnim : IDocumentRecord<ElementAnim>
{
    /// <summary>The animation's name.</summary>
    public string? key;

    public string? start;

    public static RecordLayout<ElementAnim> Layout { get; } = new RecordLayout<ElementAnim>("ElementAnim")
        .Text("key", static (ref r, v) => r.key = v)
        .Text("start", static (ref r, v) => r.start = v);
}
