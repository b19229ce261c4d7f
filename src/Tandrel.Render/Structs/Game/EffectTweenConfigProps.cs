/*
 * Holds the values an effect animates towards, as unparsed text. EffectTweenConfig embeds this
 * struct and its layout hands out a reference to that field, so the setters below write straight
 * into the enclosing config.
 */
using Render.Structs.Reading;

namespace Render.Structs.Game;

/// <summary>
/// Target values of an effect (texts, templates allowed).
/// </summary>
public struct EffectTweenConfigProps : IDocumentRecord<EffectTweenConfigProps>
{
    public string? x;
    public string? y;
    public string? scaleX;
    public string? scaleY;
    public string? zoom;
    public string? angle;
    public string? alpha;

    /// <summary>
    /// A field whose setter is not run stays null, so a missing "props" record and an empty one
    /// look alike.
    /// </summary>
    public static RecordLayout<EffectTweenConfigProps> Layout { get; } = new RecordLayout<EffectTweenConfigProps>("EffectTweenConfigProps")
        .Text("x", static (ref r, v) => r.x = v)
        .Text("y", static (ref r, v) => r.y = v)
        .Text("scaleX", static (ref r, v) => r.scaleX = v)
        .Text("scaleY", static (ref r, v) => r.scaleY = v)
        .Text("zoom", static (ref r, v) => r.zoom = v)
        .Text("angle", static (ref r, v) => r.angle = v)
        .Text("alpha", static (ref r, v) => r.alpha = v);
}
