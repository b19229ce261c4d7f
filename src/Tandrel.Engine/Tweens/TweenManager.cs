using Tandrel.Engine.Loop;

namespace Tandrel.Engine.Tweens;

/// <summary>
/// Runs the top-level tweens once per frame, in the order they were created, in the loop's tween
/// stage. Tweens created during a frame first move in the next one. The manager of the current
/// thread (<see cref="Current"/>) is the one the tween helpers use.
/// </summary>
public sealed class TweenManager
{
    public const Ease DefaultEase = Ease.OutQuad;

    [ThreadStatic] private static TweenManager? _current;

    private readonly List<Tween> _active = new();
    private readonly List<Tween> _added = new();
    private readonly Random _shakeSeeds;
    private bool _updating;
    private bool _hasRemovals;

    public TweenManager(int seed = 1)
    {
        _shakeSeeds = new Random(seed);
        _current = this;
    }

    /// <summary>
    /// The manager tweens are created on: the most recently created or attached one on this thread,
    /// else the one attached to this thread's loop. None is made up here, because a tween on a
    /// manager that no loop updates would never move.
    /// </summary>
    /// <exception cref="InvalidOperationException">No manager was made on this thread and its loop has none.</exception>
    public static TweenManager Current =>
        _current ?? MainLoop.CurrentOrNull?.Tweens
        ?? throw new InvalidOperationException("No tween manager runs on this thread: attach one to the main loop first.");

    public void MakeCurrent() => _current = this;

    /// <summary>Registers the update on the loop's tween stage and makes this manager current.</summary>
    public void Attach(MainLoop loop)
    {
        _current = this;
        loop.Tweens = this;
        loop.Add(FrameStage.Tweens, () => Update(loop.Clock.DeltaTime, loop.Clock.UnscaledDeltaTime));
    }

    public int ActiveCount => _active.Count(t => t.IsActive) + _added.Count(t => t.IsActive);

    /// <summary>
    /// Active tweens that end by themselves: an endless loop (loops -1) never does, and neither does a
    /// cycle made of steps that each start the next, so both are left out.
    /// </summary>
    public int FiniteActiveCount => All.Count(t => t.Loops >= 0 && !t.StepOfEndlessCycle);

    public IEnumerable<Tween> All => _active.Concat(_added).Where(t => t.IsActive);

    internal int NextShakeSeed() => _shakeSeeds.Next();

    internal T Add<T>(T tween) where T : Tween
    {
        tween.Manager = this;
        _added.Add(tween);
        return tween;
    }

    internal void Remove(Tween tween)
    {
        if (ReferenceEquals(tween.Manager, this))
            tween.Manager = null;
        if (_updating)
            _hasRemovals = true;
        else
        {
            _active.Remove(tween);
            _added.Remove(tween);
        }
    }

    public void Update(double deltaSeconds, double unscaledDeltaSeconds)
    {
        if (_added.Count > 0)
        {
            _active.AddRange(_added);
            _added.Clear();
        }
        _updating = true;
        try
        {
            // Index loop: tweens added meanwhile wait in _added for the next frame.
            for (var i = 0; i < _active.Count; i++)
            {
                var tween = _active[i];
                if (tween.IsActive && tween.Manager == this)
                    tween.Advance(tween.IgnoreTimeScale ? unscaledDeltaSeconds : deltaSeconds);
            }
        }
        finally
        {
            _updating = false;
        }
        if (_hasRemovals)
        {
            _active.RemoveAll(t => !t.IsActive || t.Manager != this);
            _added.RemoveAll(t => !t.IsActive || t.Manager != this);
            _hasRemovals = false;
        }
    }

    /// <summary>Kills every tween on the target (optionally completing it first); returns how many.</summary>
    public int Kill(object target, bool complete = false)
    {
        var tweens = OnTarget(target);
        foreach (var tween in tweens)
            tween.Kill(complete);
        return tweens.Length;
    }

    public int Complete(object target)
    {
        var tweens = OnTarget(target);
        foreach (var tween in tweens)
            tween.Complete();
        return tweens.Length;
    }

    /// <summary>
    /// The active tweens on the target, as a copy, since killing or completing one changes the lists.
    /// Most targets have none, and then nothing is allocated.
    /// </summary>
    private Tween[] OnTarget(object target)
    {
        var count = CountOnTarget(_active, target) + CountOnTarget(_added, target);
        if (count == 0)
            return [];
        var tweens = new Tween[count];
        var next = 0;
        foreach (var list in (ReadOnlySpan<List<Tween>>)[_active, _added])
        {
            foreach (var tween in list)
            {
                if (tween.IsActive && Equals(tween.Target, target))
                    tweens[next++] = tween;
            }
        }
        return tweens;
    }

    private static int CountOnTarget(List<Tween> tweens, object target)
    {
        var count = 0;
        foreach (var tween in tweens)
        {
            if (tween.IsActive && Equals(tween.Target, target))
                count++;
        }
        return count;
    }

    public void KillAll(bool complete = false)
    {
        foreach (var tween in All.ToArray())
            tween.Kill(complete);
    }

    /// <summary>
    /// Kills every other started tween, top-level or inside a sequence, that drives the same property
    /// of the same target as <paramref name="newer"/>, which is starting now.
    /// </summary>
    internal void ReplaceDriversOf(Tween newer)
    {
        if (!AnyDriverOf(_active, newer) && !AnyDriverOf(_added, newer))
            return;
        // Killing changes the lists when no update is running, so walk a copy.
        foreach (var top in _active.Concat(_added).ToArray())
        {
            if (top.IsActive)
                KillDriversIn(top, newer);
        }
    }

    private static bool AnyDriverOf(List<Tween> tweens, Tween newer)
    {
        foreach (var top in tweens)
        {
            if (Drives(top, newer))
                return true;
        }
        return false;
    }

    /// <summary>Whether <see cref="KillDriversIn"/> would kill anything in the tween.</summary>
    private static bool Drives(Tween tween, Tween newer)
    {
        if (!tween.IsActive || ReferenceEquals(tween, newer))
            return false;
        if (tween is Sequence sequence)
        {
            foreach (var nested in sequence.NestedTweens)
            {
                if (Drives(nested, newer))
                    return true;
            }
        }
        return tween.HasStarted && tween.Property == newer.Property && Equals(tween.Target, newer.Target);
    }

    private static void KillDriversIn(Tween tween, Tween newer)
    {
        if (!tween.IsActive || ReferenceEquals(tween, newer))
            return;
        if (tween is Sequence sequence)
        {
            foreach (var nested in sequence.NestedTweens)
                KillDriversIn(nested, newer);
        }
        if (tween.HasStarted && tween.Property == newer.Property && Equals(tween.Target, newer.Target))
            tween.Kill();
    }

    public bool IsTweening(object target) => IsPlayingOn(_active, target) || IsPlayingOn(_added, target);

    private static bool IsPlayingOn(List<Tween> tweens, object target)
    {
        foreach (var tween in tweens)
        {
            if (tween.IsActive && tween.IsPlaying && Equals(tween.Target, target))
                return true;
        }
        return false;
    }
}
