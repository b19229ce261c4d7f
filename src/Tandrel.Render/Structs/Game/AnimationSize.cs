/*
 * Serves as rectangle and as plain size alike: when only w and h are set, as in 64 by 32, x and y
 * stay 0.
 */
using Render.Structs.Reading;

namespace Render.Structs.Game;

/// <summary>
/// A rectangle or size in pixels.
/// </summary>
public struct AnimationSize : IDocumentRecord<AnimationSize>
{
    public int x;
    public int y;
    public int w;
    public int h;

    public static RecordLayout<AnimationSize> Layout { get; } = new RecordLayout<AnimationSize>("AnimationSize")
        .Int("x", static (ref r, v) => r.x = v)
        .Int("y", static (ref r, v) => r.y = v)
        .Int("w", static (ref r, v) => r.w = v)
        .Int("h", static (ref r, v) => r.h = v);
}
