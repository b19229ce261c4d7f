using System.Numerics;

namespace Tandrel.Engine.Tweens;

/// <summary>
/// Shakes a position around where it was at the start: <c>vibrato</c> moves per second, each in a
/// direction turned about half a turn from the last, varied by up to <c>randomness</c> degrees, with
/// a strength per axis that fades to nothing when asked; it always ends back at the start. The path
/// comes from a seeded generator, so a run is repeatable.
/// </summary>
public sealed class ShakeTween : Tween
{
    private readonly Func<Vector2> _getter;
    private readonly Action<Vector2> _setter;
    private readonly float _duration;
    private readonly Vector2 _strength;
    private readonly int _vibrato;
    private readonly float _randomness;
    private readonly bool _fadeOut;
    private readonly int _seed;
    private Vector2[] _points = Array.Empty<Vector2>();
    private Vector2 _origin;

    internal ShakeTween(Func<Vector2> getter, Action<Vector2> setter, float duration, Vector2 strength, int vibrato, float randomness, bool fadeOut, int seed)
    {
        _getter = getter;
        _setter = setter;
        _duration = Math.Max(0, duration);
        _strength = strength;
        _vibrato = Math.Max(1, vibrato);
        _randomness = Math.Clamp(randomness, 0, 180);
        _fadeOut = fadeOut;
        _seed = seed;
        Ease = Ease.Linear;
    }

    public override float Duration => _duration;

    public Vector2 Origin => _origin;

    protected override void OnStartup()
    {
        _origin = _getter();
        var random = new Random(_seed);
        var count = Math.Max(2, (int)(_vibrato * _duration));
        _points = new Vector2[count + 1];
        var angle = (float)(random.NextDouble() * 360);
        for (var i = 0; i < count; i++)
        {
            var fade = _fadeOut ? (count - i) / (float)count : 1f;
            if (i > 0)
                angle = angle - 180 + (float)((random.NextDouble() * 2 - 1) * _randomness);
            var radians = angle * MathF.PI / 180f;
            _points[i] = new Vector2(MathF.Cos(radians) * _strength.X * fade, MathF.Sin(radians) * _strength.Y * fade);
        }
        _points[count] = Vector2.Zero;
    }

    internal override void ApplyCycle(double from, double to, bool includeStart, bool callbacks)
    {
        var t = _duration <= 0 ? 1 : Math.Clamp(to / _duration, 0, 1);
        if (t >= 1)
        {
            _setter(_origin);
            return;
        }
        // Segment 0 leads from the origin to the first point; the last point is the origin again.
        var scaled = t * _points.Length;
        var index = (int)scaled;
        var within = (float)(scaled - index);
        var a = index == 0 ? Vector2.Zero : _points[index - 1];
        var b = _points[Math.Min(index, _points.Length - 1)];
        _setter(_origin + Vector2.Lerp(a, b, within));
    }
}
