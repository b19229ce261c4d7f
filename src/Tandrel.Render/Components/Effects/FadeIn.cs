using Render.Components.Elements;
using Render.Utils;
using Tandrel.Engine.Tweens;
using Tandrel.Engine.Ui;

namespace Render.Components.Effects;

/// <summary>
/// Fades the element's group to the target opacity. When it starts, the group first jumps to the
/// record's "fromAlpha" (0 without one); a negative one fades from the opacity it has.
/// </summary>
public class FadeIn : GeEffect
{
    public override string GetGeType() => "fadeIn";

    public override Tween? Start(GeGameObject element, Action<Tween> cb) => StartTimed(element, cb);

    protected override object? PartOf(UiNode node) => node.GetComponent<UiGroup>();

    protected override Tween KindTween(UiNode node, object part) => ((UiGroup)part).FadeTo(toAlpha, duration);

    protected override void OnSequenceStart(Sequence sequence, object part)
    {
        var group = (UiGroup)part;
        var start = Float.FromString(config.fromAlpha);
        sequence.WhenStarted(() =>
        {
            if (start >= 0)
                group.Alpha = start;
        });
    }
}
