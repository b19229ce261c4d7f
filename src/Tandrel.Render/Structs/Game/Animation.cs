/*
 * Joins a sheet's meta record to its frames, a map from frame name to frame record; meta is a
 * struct and never null, while frames may be.
 */
using Render.Structs.Reading;

namespace Render.Structs.Game;

/// <summary>
/// A frame-animation sheet descriptor.
/// </summary>
public struct Animation : IDocumentRecord<Animation>
{
    public AnimationMeta meta;
    public Dictionary<string, AnimationFrame>? frames;

    public static RecordLayout<Animation> Layout { get; } = new RecordLayout<Animation>("Animation")
        .Record<AnimationMeta>("meta", static (ref r, v) => r.meta = v)
        .RecordMap<AnimationFrame>("frames", static (ref r, v) => r.frames = v);
}
