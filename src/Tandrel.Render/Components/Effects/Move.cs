using System.Numerics;
using Render.Components.Elements;
using Tandrel.Engine.Tweens;
using Tandrel.Engine.Ui;

namespace Render.Components.Effects;

/// <summary>Moves the element by (x, y) from where it is when the move begins; the offsets arrive y up.</summary>
public class Move : GeEffect
{
    public override string GetGeType() => "move";

    public override Tween? Start(GeGameObject element, Action<Tween> cb) => StartTimed(element, cb);

    protected override Tween KindTween(UiNode node, object part) => node.MoveLocalBy(new Vector2(x, y), duration);
}
