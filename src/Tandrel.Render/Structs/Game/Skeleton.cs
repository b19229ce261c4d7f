/*
 * Pairs the hash and skeleton texts with four float measures, all filled through Layout when the
 * record is read from the document.
 */
using Render.Structs.Reading;

namespace Render.Structs.Game;

/// <summary>
/// Skeletal-animation data of an uploaded medium.
/// </summary>
public struct Skeleton : IDocumentRecord<Skeleton>
{
    public string? hash;

    /// <summary>The skeleton file.</summary>
    public string? skeleton;

    public float x;
    public float y;
    public float width;
    public float height;

    /// <summary>
    /// An absent number key leaves its field at 0, the same as a written 0. Numeric text such as
    /// "12.5" is read with a decimal point, whatever the culture.
    /// </summary>
    public static RecordLayout<Skeleton> Layout { get; } = new RecordLayout<Skeleton>("Skeleton")
        .Text("hash", static (ref r, v) => r.hash = v)
        .Text("skeleton", static (ref r, v) => r.skeleton = v)
        .Float("x", static (ref r, v) => r.x = v)
        .Float("y", static (ref r, v) => r.y = v)
        .Float("width", static (ref r, v) => r.width = v)
        .Float("height", static (ref r, v) => r.height = v);
}
