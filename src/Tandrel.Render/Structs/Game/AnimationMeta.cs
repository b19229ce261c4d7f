/*
 * Binds four texts and a size to keys of the same names. The version is kept as text and not
 * parsed; a text that is not set is null, whereas size then holds four zeros.
 */
using Render.Structs.Reading;

namespace Render.Structs.Game;

/// <summary>
/// The sheet's picture and format.
/// </summary>
public struct AnimationMeta : IDocumentRecord<AnimationMeta>
{
    public string? app;
    public string? image;
    public string? format;
    public string? version;
    public AnimationSize size;

    public static RecordLayout<AnimationMeta> Layout { get; } = new RecordLayout<AnimationMeta>("AnimationMeta")
        .Text("app", static (ref r, v) => r.app = v)
        .Text("image", static (ref r, v) => r.image = v)
        .Text("format", static (ref r, v) => r.format = v)
        .Text("version", static (ref r, v) => r.version = v)
        .Record<AnimationSize>("size", static (ref r, v) => r.size = v);
}
