namespace Tandrel.Engine.Tweens;

/// <summary>
/// Tweens one value from what it is when the tween starts to an end value. The end can also be
/// derived from the start (a relative move), computed when the tween starts.
/// </summary>
public sealed class Tweener<T> : Tween
{
    private readonly Func<T> _getter;
    private readonly Action<T> _setter;
    private readonly Func<T, T, double, T> _lerp;
    private readonly Func<T, T>? _endFromStart;
    private readonly float _duration;

    internal Tweener(Func<T> getter, Action<T> setter, T end, float duration, Func<T, T, double, T> lerp, Func<T, T>? endFromStart = null)
    {
        _getter = getter;
        _setter = setter;
        End = end;
        _duration = Math.Max(0, duration);
        _lerp = lerp;
        _endFromStart = endFromStart;
    }

    public override float Duration => _duration;

    public T? Start { get; private set; }

    public T End { get; private set; }

    protected override void OnStartup()
    {
        Start = _getter();
        if (_endFromStart != null)
            End = _endFromStart(Start);
    }

    internal override void ApplyCycle(double from, double to, bool includeStart, bool callbacks)
    {
        var t = _duration <= 0 ? 1 : to / _duration;
        _setter(_lerp(Start!, End, Easing.Evaluate(Ease, t)));
    }
}
