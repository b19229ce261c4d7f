using Render.Components.Elements;
using Render.Utils;
using Tandrel.Engine.Tweens;
using Tandrel.Engine.Ui;

namespace Render.Components.Effects;

/// <summary>Turns the element to an absolute angle; editor angles turn clockwise, so 90 ends at -90.</summary>
public class Rotate : GeEffect
{
    public override string GetGeType() => "rotate";

    public override Tween? Start(GeGameObject element, Action<Tween> cb) => StartTimed(element, cb);

    protected override Tween KindTween(UiNode node, object part) =>
        node.RotateTo(-Float.FromString(config.tweenConfig.props.angle), duration, RotateMode.Fast);
}
