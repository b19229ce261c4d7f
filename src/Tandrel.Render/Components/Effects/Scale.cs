using System.Numerics;
using Render.Components.Elements;
using Tandrel.Engine.Tweens;
using Tandrel.Engine.Ui;

namespace Render.Components.Effects;

/// <summary>Scales the element by (scaleX, scaleY) times the scale it has when the effect begins.</summary>
public class Scale : GeEffect
{
    public override string GetGeType() => "scale";

    public override Tween? Start(GeGameObject element, Action<Tween> cb) => StartTimed(element, cb);

    protected override Tween KindTween(UiNode node, object part) => node.ScaleByFactor(new Vector2(scaleX, scaleY), duration);
}
