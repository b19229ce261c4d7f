using Tandrel.Engine.Logging;

namespace Tandrel.Engine.Tweens;

/// <summary>
/// Something that changes over time on the frame clock: a value tween or a sequence. A new tween is
/// playing and starts in the next tween stage; after its start delay it captures its start value
/// and starts, runs its loops and, when the last loop ends, completes and is killed; the handlers
/// of each step are added with <see cref="TweenSettings"/> (WhenStarted, WhenCompleted ...).
/// Endless loops (-1) never complete on their own, and <see cref="Complete()"/> leaves them running.
/// </summary>
public abstract class Tween
{
    private const double Epsilon = 1e-9;

    private Action? _onStart;
    private Action? _onComplete;
    private Action? _onStepComplete;
    private Action? _onUpdate;
    private Action? _onKill;
    private bool _cycleEntered;
    private int _applyDepth;
    private bool _collapseLoops;
    private int _rewinds;

    internal TweenManager? Manager;
    internal Sequence? Parent;
    internal double ElapsedDelay;
    internal bool DelayComplete;

    /// <summary>Length of one loop in seconds.</summary>
    public abstract float Duration { get; }

    public float Delay { get; internal set; }

    /// <summary>Number of loops; -1 loops endlessly. A yoyo counts each direction as a loop.</summary>
    public int Loops { get; internal set; } = 1;

    public LoopType LoopType { get; internal set; }

    public Ease Ease { get; internal set; } = TweenManager.DefaultEase;

    /// <summary>What the tween acts on, so all tweens of a target can be killed together.</summary>
    public object? Target { get; internal set; }

    public string? Id { get; internal set; }

    /// <summary>
    /// The property of <see cref="Target"/> the tween drives ("alpha", "position" ...). When a tween
    /// with a target and a property starts, it replaces every started tween driving the same one, so
    /// two tweens never fight over a value: the one that started last wins.
    /// </summary>
    public string? Property { get; internal set; }

    /// <summary>Runs on unscaled time (not slowed or stopped by the clock's time scale).</summary>
    public bool IgnoreTimeScale { get; internal set; }

    /// <summary>
    /// One step of something that repeats forever (the pause before the next round of an endlessly
    /// repeating animation): the step ends, but the cycle never does, so it counts like an endless loop.
    /// </summary>
    public bool StepOfEndlessCycle { get; internal set; }

    /// <summary>False once killed; a killed tween does nothing any more.</summary>
    public bool IsActive { get; private set; } = true;

    public bool IsPlaying { get; private set; } = true;

    public bool HasStarted { get; private set; }

    public bool IsComplete { get; private set; }

    public int CompletedLoops { get; private set; }

    /// <summary>Seconds run since the start delay ended, over all loops.</summary>
    public double Position { get; private set; }

    /// <summary>
    /// Seconds over all loops, in double like the position: a product rounded to float can fall short
    /// of where the last loop ends, and the tween would then never reach its end.
    /// </summary>
    public double FullDuration => Loops < 0 ? double.PositiveInfinity : (double)Duration * Math.Max(1, Loops);

    public bool IsInSequence => Parent != null;

    /// <summary>The outermost sequence holding this tween, or the tween itself.</summary>
    internal Tween Root
    {
        get
        {
            var tween = this;
            while (tween.Parent != null)
                tween = tween.Parent;
            return tween;
        }
    }

    /// <summary>Adds handlers; the start runs after the delay, before the first change.</summary>
    internal void SetCallbacks(Action? onStart = null, Action? onComplete = null, Action? onStepComplete = null, Action? onUpdate = null, Action? onKill = null)
    {
        _onStart += onStart;
        _onComplete += onComplete;
        _onStepComplete += onStepComplete;
        _onUpdate += onUpdate;
        _onKill += onKill;
    }

    public void Pause() => IsPlaying = false;

    public void Play()
    {
        if (IsActive)
            IsPlaying = true;
    }

    /// <summary>
    /// Jumps to the end of the last loop and completes (no effect on endless loops). Nested callbacks
    /// and the completion of nested tweens run when the tween is playing, as if the time had passed;
    /// a paused (rewound) tween only jumps. The tween's own completion handler always runs. A tween of
    /// no length (a timer) runs its content once for the jump, however many loops were left; and a
    /// tween completed from inside its own callbacks only jumps, so a job never re-enters itself.
    /// </summary>
    public void Complete() => Complete(IsPlaying);

    public void Complete(bool withCallbacks)
    {
        if (!IsActive || Loops < 0 || IsComplete)
            return;
        if (_applyDepth > 0)
            withCallbacks = false;
        DelayComplete = true;
        if (!HasStarted)
            Startup();
        _collapseLoops = Duration <= Epsilon;
        try
        {
            GotoPosition(FullDuration, withCallbacks);
        }
        finally
        {
            _collapseLoops = false;
        }
        if (IsComplete && Parent == null)
            Kill();
    }

    /// <summary>Stops the tween for good; with <paramref name="complete"/> it first jumps to its end.</summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive)
            return;
        if (complete)
        {
            Complete();
            if (!IsActive)
                return;
        }
        IsActive = false;
        IsPlaying = false;
        Manager?.Remove(this);
        Invoke(_onKill);
    }

    /// <summary>Back to the start (and its delay, unless told otherwise) and playing.</summary>
    public void Restart(bool includeDelay = true)
    {
        if (!IsActive)
            return;
        Rewind(includeDelay);
        IsPlaying = true;
    }

    /// <summary>Back to the start (and its delay, unless told otherwise), paused.</summary>
    public void Rewind(bool includeDelay = true)
    {
        if (!IsActive)
            return;
        BackToStart();
        _rewinds++;
        if (includeDelay)
        {
            ElapsedDelay = 0;
            DelayComplete = Delay <= 0 || Parent != null;
        }
        IsPlaying = false;
    }

    /// <summary>Seconds of the start delay still to wait (0 once it has passed, or for a killed tween).</summary>
    public double RemainingDelay => !IsActive || DelayComplete ? 0 : Math.Max(0, Delay - ElapsedDelay);

    /// <summary>
    /// Lets the start delay run on by the given seconds at once, as if that time had passed; what
    /// falls due moves in the tween's next step, as it would have at its own pace.
    /// </summary>
    public void AdvanceDelay(double seconds)
    {
        if (IsActive && !DelayComplete && seconds > 0)
            ElapsedDelay += seconds;
    }

    /// <summary>Moves to a time (seconds after the delay) at once.</summary>
    public void Goto(float seconds, bool andPlay = false)
    {
        if (!IsActive)
            return;
        DelayComplete = true;
        if (!HasStarted)
            Startup();
        if (seconds < Position)
            BackToStart();
        GotoPosition(seconds, false);
        IsPlaying = andPlay;
    }

    /// <summary>Undoes the played part and forgets completed loops; the delay is the caller's business.</summary>
    private void BackToStart()
    {
        // A tween of no length has nothing to undo, and moving it would run its loop again.
        if (HasStarted && Duration > Epsilon)
        {
            GotoPosition(0, false);
            RewindCycle();
        }
        CompletedLoops = 0;
        _cycleEntered = false;
        Position = 0;
        IsComplete = false;
    }

    /// <summary>One frame of a top-level tween.</summary>
    internal void Advance(double deltaSeconds)
    {
        if (!IsActive || !IsPlaying || IsComplete)
            return;
        if (!DelayComplete)
        {
            ElapsedDelay += deltaSeconds;
            if (ElapsedDelay < Delay - Epsilon)
                return;
            deltaSeconds = Math.Max(0, ElapsedDelay - Delay);
            DelayComplete = true;
        }
        if (!HasStarted)
            Startup();
        GotoPosition(Position + deltaSeconds, true);
        if (IsComplete)
            Kill();
    }

    internal void Startup()
    {
        if (HasStarted)
            return;
        HasStarted = true;
        if (Target != null && Property != null)
            Root.Manager?.ReplaceDriversOf(this);
        OnStartup();
        Invoke(_onStart);
    }

    /// <summary>
    /// Moves to a position over all loops, applying what lies between: each loop boundary counts a
    /// loop, a restart loop rewinds, the last loop completes.
    /// </summary>
    internal void GotoPosition(double target, bool callbacks)
    {
        // Callbacks that restart, rewind or complete this tween run inside this call; the depth tells
        // Complete so, and the loops below stop once such a callback has ended the tween.
        _applyDepth++;
        try
        {
            GotoPositionCore(target, callbacks);
        }
        finally
        {
            _applyDepth--;
        }
    }

    private void GotoPositionCore(double target, bool callbacks)
    {
        if (!HasStarted)
            Startup();
        double d = Duration;
        if (Loops >= 0)
            target = Math.Min(target, FullDuration);
        target = Math.Max(0, target);

        if (d <= Epsilon)
        {
            if (target < Position || (IsComplete && target <= Position))
            {
                Position = target;
                return;
            }
            // A zero-length tween runs all its loops at once; endless, one loop per frame; a jump to
            // the end (Complete) once for all the loops that were left.
            var runs = Loops < 0 ? 1 : Math.Max(1, Loops) - CompletedLoops;
            if (_collapseLoops && runs > 1)
            {
                runs = 1;
                CompletedLoops = Math.Max(1, Loops) - 1;
            }
            var rewinds = _rewinds;
            for (var i = 0; i < runs && IsActive; i++)
            {
                ApplyCycle(0, 0, true, callbacks);
                // A callback that completed, rewound or killed the tween has decided its state.
                if (!IsActive || IsComplete || rewinds != _rewinds)
                    return;
                CompletedLoops++;
                Invoke(_onStepComplete);
            }
            Position = target;
            if (Loops >= 0 && CompletedLoops >= Math.Max(1, Loops))
                MarkComplete();
            return;
        }

        if (target < Position - Epsilon)
        {
            GoBackTo(target, callbacks);
            return;
        }

        if (IsComplete)
            return;
        var from = Position;
        var loops = Math.Max(1, Loops);
        var rewindCount = _rewinds;
        while (IsActive)
        {
            var cycle = CompletedLoops;
            var cycleStart = cycle * d;
            var cycleEnd = cycleStart + d;
            var segmentEnd = Math.Min(target, cycleEnd);
            var a = Math.Clamp(from - cycleStart, 0, d);
            var finishesCycle = target >= cycleEnd - Epsilon;
            var b = finishesCycle ? d : Math.Clamp(segmentEnd - cycleStart, 0, d);
            var includeStart = !_cycleEntered;
            _cycleEntered = true;
            var backwards = LoopType == LoopType.Yoyo && cycle % 2 == 1;
            if (backwards)
                ApplyCycle(d - a, d - b, includeStart, callbacks);
            else
                ApplyCycle(a, b, includeStart, callbacks);
            if (!IsActive || IsComplete || rewindCount != _rewinds)
                return;
            Invoke(_onUpdate);
            from = segmentEnd;
            if (!finishesCycle)
                break;
            CompletedLoops++;
            _cycleEntered = false;
            Invoke(_onStepComplete);
            if (Loops >= 0 && CompletedLoops >= loops)
            {
                Position = FullDuration;
                MarkComplete();
                return;
            }
            if (LoopType == LoopType.Restart)
                RewindCycle();
            if (target <= cycleEnd + Epsilon)
                break;
        }
        Position = target;
    }

    private void GoBackTo(double target, bool callbacks)
    {
        double d = Duration;
        var cycle = (int)Math.Floor(target / d);
        if (Loops >= 0)
            cycle = Math.Min(cycle, Math.Max(1, Loops) - 1);
        var local = Math.Clamp(target - cycle * d, 0, d);
        var previous = cycle == CompletedLoops ? Math.Clamp(Position - cycle * d, 0, d) : d;
        var backwards = LoopType == LoopType.Yoyo && cycle % 2 == 1;
        if (backwards)
            ApplyCycle(d - previous, d - local, false, callbacks);
        else
            ApplyCycle(previous, local, false, callbacks);
        Invoke(_onUpdate);
        CompletedLoops = cycle;
        _cycleEntered = true;
        IsComplete = false;
        Position = target;
    }

    /// <summary>A nested tween goes back to its first loop when its sequence restarts a loop.</summary>
    internal void ResetLoopsForSequence()
    {
        CompletedLoops = 0;
        _cycleEntered = false;
        Position = 0;
        IsComplete = false;
    }

    private void MarkComplete()
    {
        if (IsComplete)
            return;
        IsComplete = true;
        Invoke(_onComplete);
    }

    /// <summary>Captures start values; runs once, when the tween first starts.</summary>
    protected virtual void OnStartup() { }

    /// <summary>
    /// Applies the stretch of one loop from <paramref name="from"/> to <paramref name="to"/> (seconds
    /// within the loop; to below from when running backwards). Callbacks exactly at the stretch's
    /// start fire only when <paramref name="includeStart"/>.
    /// </summary>
    internal abstract void ApplyCycle(double from, double to, bool includeStart, bool callbacks);

    /// <summary>Puts the loop's content back to its start before a restart loop.</summary>
    internal virtual void RewindCycle() { }

    protected static void Invoke(Action? handler)
    {
        if (handler == null)
            return;
        try { handler(); }
        catch (Exception e) { Log.Error(e.ToString()); }
    }
}
