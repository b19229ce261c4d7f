/*
 * Describes one frame by three AnimationSize values and two flags, each bound to the key of its
 * own name. All of them are value types, so a value that is not set reads as zeros or false, never
 * as null.
 */
using Render.Structs.Reading;

namespace Render.Structs.Game;

/// <summary>
/// One frame of a sheet.
/// </summary>
public struct AnimationFrame : IDocumentRecord<AnimationFrame>
{
    public AnimationSize frame;
    public bool rotated;
    public bool trimmed;
    public AnimationSize sourceSize;
    public AnimationSize spriteSourceSize;

    public static RecordLayout<AnimationFrame> Layout { get; } = new RecordLayout<AnimationFrame>("AnimationFrame")
        .Record<AnimationSize>("frame", static (ref r, v) => r.frame = v)
        .Bool("rotated", static (ref r, v) => r.rotated = v)
        .Bool("trimmed", static (ref r, v) => r.trimmed = v)
        .Record<AnimationSize>("sourceSize", static (ref r, v) => r.sourceSize = v)
        .Record<AnimationSize>("spriteSourceSize", static (ref r, v) => r.spriteSourceSize = v);
}
