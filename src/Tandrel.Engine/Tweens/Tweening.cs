using System.Numerics;
using Tandrel.Engine.Ui;
using Tandrel.Engine.Ui.Widgets;

namespace Tandrel.Engine.Tweens;

/// <summary>
/// Creates tweens on the current <see cref="TweenManager"/>: generic value tweens, sequences, and the
/// tweens of nodes, groups, graphics and texts. Each tween of a component or node targets it, so
/// <see cref="TweenManager.Kill(object, bool)"/> stops them together.
/// </summary>
public static class Tweening
{
    public static Tweener<float> To(Func<float> getter, Action<float> setter, float end, float duration, TweenManager? manager = null) =>
        (manager ?? TweenManager.Current).Add(new Tweener<float>(getter, setter, end, duration, (a, b, t) => (float)(a + (b - a) * t)));

    public static Tweener<Vector2> To(Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float duration, TweenManager? manager = null) =>
        (manager ?? TweenManager.Current).Add(new Tweener<Vector2>(getter, setter, end, duration, (a, b, t) => Vector2.Lerp(a, b, (float)t)));

    /// <summary>A value tween whose end is worked out from the start value when it starts.</summary>
    public static Tweener<Vector2> By(Func<Vector2> getter, Action<Vector2> setter, Vector2 change, float duration, TweenManager? manager = null) =>
        (manager ?? TweenManager.Current).Add(new Tweener<Vector2>(getter, setter, change, duration, (a, b, t) => Vector2.Lerp(a, b, (float)t), start => start + change));

    public static Sequence Sequence(TweenManager? manager = null) => (manager ?? TweenManager.Current).Add(new Sequence());

    /// <summary>A sequence of no length that calls back after a delay: a timer on the frame clock.</summary>
    public static Sequence DelayedCall(float delaySeconds, Action callback, TweenManager? manager = null) =>
        Sequence(manager).AppendCallback(callback).SetDelay(delaySeconds);

    public static Tweener<float> FadeTo(this UiGroup group, float alpha, float duration) =>
        To(() => group.Alpha, v => group.Alpha = v, alpha, duration).SetTarget(group, "alpha");

    public static Tweener<float> FadeTo(this UiGraphic graphic, float alpha, float duration) =>
        To(() => graphic.Color.A, v => graphic.Color = graphic.Color with { A = v }, alpha, duration).SetTarget(graphic, "alpha");

    /// <summary>Moves the pivot's position in the parent's local space (y up).</summary>
    public static Tweener<Vector2> MoveLocalTo(this UiNode node, Vector2 position, float duration) =>
        To(() => node.LocalPosition, v => node.LocalPosition = v, position, duration).SetTarget(node, "position");

    /// <summary>Moves the anchored position (from the parent's centre with centre anchors, y up).</summary>
    public static Tweener<Vector2> MoveAnchoredTo(this UiNode node, Vector2 position, float duration) =>
        To(() => node.AnchoredPosition, v => node.AnchoredPosition = v, position, duration).SetTarget(node, "position");

    public static Tweener<Vector2> ScaleTo(this UiNode node, Vector2 scale, float duration) =>
        To(() => node.LocalScale, v => node.LocalScale = v, scale, duration).SetTarget(node, "scale");

    /// <summary>Turns the node to an angle in degrees (counter-clockwise); the fast mode takes the short way.</summary>
    public static Tweener<float> RotateTo(this UiNode node, float degrees, float duration, RotateMode mode = RotateMode.Fast)
    {
        var manager = TweenManager.Current;
        var tween = new Tweener<float>(() => node.Rotation, v => node.Rotation = v, degrees, duration,
            (a, b, t) => (float)(a + (b - a) * t),
            mode == RotateMode.Fast ? start => start + ShortestTurn(start, degrees) : null);
        return manager.Add(tween).SetTarget(node, "rotation");
    }

    /// <summary>The turn from one angle to another in (-180, 180].</summary>
    public static float ShortestTurn(float from, float to)
    {
        var delta = (to - from) % 360f;
        if (delta > 180f)
            delta -= 360f;
        else if (delta <= -180f)
            delta += 360f;
        return delta;
    }

    /// <summary>Shakes the local position; strength is per axis in local units.</summary>
    public static ShakeTween ShakePosition(this UiNode node, float duration, Vector2 strength, int vibrato = 10, float randomness = 90, bool fadeOut = true)
    {
        var manager = TweenManager.Current;
        var tween = new ShakeTween(() => node.LocalPosition, v => node.LocalPosition = v, duration, strength, vibrato, randomness, fadeOut, manager.NextShakeSeed());
        return manager.Add(tween).SetTarget(node, "position");
    }

    /// <summary>Reveals <paramref name="endText"/> over the duration, replacing what the text shows.</summary>
    public static TextRevealTween RevealText(this UiText text, string endText, float duration) =>
        TweenManager.Current.Add(new TextRevealTween(text, endText, duration)).SetTarget(text, "text");

    /// <summary>Moves the pivot's position by a change worked out when the tween starts (parent's local space, y up).</summary>
    public static Tweener<Vector2> MoveLocalBy(this UiNode node, Vector2 change, float duration) =>
        By(() => node.LocalPosition, v => node.LocalPosition = v, change, duration).SetTarget(node, "position");

    /// <summary>Scales the node to its scale at the start times the factors.</summary>
    public static Tweener<Vector2> ScaleByFactor(this UiNode node, Vector2 factors, float duration) =>
        TweenManager.Current.Add(new Tweener<Vector2>(() => node.LocalScale, v => node.LocalScale = v, factors, duration,
            (a, b, t) => Vector2.Lerp(a, b, (float)t), start => start * factors)).SetTarget(node, "scale");

    public static Tweener<float> FillTo(this UiImage image, float amount, float duration) =>
        To(() => image.FillAmount, v => image.FillAmount = v, amount, duration).SetTarget(image, "fill");

    /// <summary>Kills all tweens of a target on the current manager.</summary>
    public static int Kill(object target, bool complete = false) => TweenManager.Current.Kill(target, complete);
}
