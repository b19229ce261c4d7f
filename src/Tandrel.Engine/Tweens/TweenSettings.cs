namespace Tandrel.Engine.Tweens;

/// <summary>Chained settings for tweens and sequences; set them before the tween starts.</summary>
public static class TweenSettings
{
    public static T SetDelay<T>(this T tween, float seconds) where T : Tween
    {
        tween.Delay = Math.Max(0, seconds);
        tween.DelayComplete = tween.Delay <= 0 || tween.Parent != null;
        return tween;
    }

    /// <summary>Loop count (0 counts as one run, -1 is endless) and how loops follow one another.</summary>
    public static T SetLoops<T>(this T tween, int loops, LoopType type = LoopType.Restart) where T : Tween
    {
        tween.Loops = loops < 0 ? -1 : Math.Max(1, loops);
        if (tween.Parent != null && tween.Loops < 0)
            tween.Loops = 1;
        tween.LoopType = type;
        return tween;
    }

    public static T SetEase<T>(this T tween, Ease ease) where T : Tween
    {
        tween.Ease = ease;
        return tween;
    }

    public static T SetTarget<T>(this T tween, object? target) where T : Tween
    {
        tween.Target = target;
        return tween;
    }

    /// <summary>The target and the property of it the tween drives; a newer tween on both replaces this one when it starts.</summary>
    public static T SetTarget<T>(this T tween, object? target, string? property) where T : Tween
    {
        tween.Target = target;
        tween.Property = property;
        return tween;
    }

    public static T SetId<T>(this T tween, string? id) where T : Tween
    {
        tween.Id = id;
        return tween;
    }

    /// <summary>Marks the tween as one step of an endless cycle (see <see cref="Tween.StepOfEndlessCycle"/>).</summary>
    public static T SetStepOfEndlessCycle<T>(this T tween, bool step = true) where T : Tween
    {
        tween.StepOfEndlessCycle = step;
        return tween;
    }

    public static T SetUnscaled<T>(this T tween, bool ignoreTimeScale = true) where T : Tween
    {
        tween.IgnoreTimeScale = ignoreTimeScale;
        return tween;
    }

    public static T WhenStarted<T>(this T tween, Action handler) where T : Tween
    {
        tween.SetCallbacks(onStart: handler);
        return tween;
    }

    public static T WhenCompleted<T>(this T tween, Action handler) where T : Tween
    {
        tween.SetCallbacks(onComplete: handler);
        return tween;
    }

    public static T WhenStepCompleted<T>(this T tween, Action handler) where T : Tween
    {
        tween.SetCallbacks(onStepComplete: handler);
        return tween;
    }

    public static T WhenUpdated<T>(this T tween, Action handler) where T : Tween
    {
        tween.SetCallbacks(onUpdate: handler);
        return tween;
    }

    public static T WhenKilled<T>(this T tween, Action handler) where T : Tween
    {
        tween.SetCallbacks(onKill: handler);
        return tween;
    }
}
