/*
 * Builds a shake tween along x only; Start just delegates to the inherited StartTimed, and
 * KindTween turns the inherited duration and intensity into the tween.
 */
using System.Numerics;
using Render.Components.Elements;
using Tandrel.Engine.Tweens;
using Tandrel.Engine.Ui;

namespace Render.Components.Effects;

/// <summary>Shakes the element sideways with the record's intensity (× 2000 pixels), fading out.</summary>
public class Shake : GeEffect
{
    public const int Vibrato = 100;
    public const float Randomness = 80;

    public override string GetGeType() => "shake";

    public override Tween? Start(GeGameObject element, Action<Tween> cb) => StartTimed(element, cb);

    /// <summary>
    /// Intensity goes in unscaled, so it must already be in position units here.
    /// </summary>
    protected override Tween KindTween(UiNode node, object part) =>
        node.ShakePosition(duration, new Vector2(intensity, 0), Vibrato, Randomness, fadeOut: true);
}
