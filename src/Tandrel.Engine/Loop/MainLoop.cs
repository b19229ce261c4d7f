using Tandrel.Engine.Logging;

namespace Tandrel.Engine.Loop;

/// <summary>
/// The one loop of the process. A frame runs, in this order: input, posted continuations and due
/// timers, tweens, the application update, layout, the draw list (<see cref="FrameStage"/>). The
/// backend decides how long a frame is: a window passes real time, a headless run a fixed step.
/// Nothing here reads the wall clock.
/// </summary>
public sealed class MainLoop
{
    // Timers compare against the accumulated frame time; a tiny tolerance keeps 15 steps of 1/30 s
    // from landing a hair short of 500 ms.
    private const double DueToleranceMs = 1e-6;

    [ThreadStatic] private static MainLoop? _current;

    private readonly SortedDictionary<FrameStage, List<Action>> _steps = new();
    // Timers may be scheduled from any thread (a worker finishing its part of a job), so the queue is
    // locked; callbacks always run on the loop, outside the lock.
    private readonly object _timerGate = new();
    private readonly PriorityQueue<TimerHandle, (double Due, long Order)> _timers = new();
    private readonly List<(TimerHandle Timer, (double Due, long Order) Key)> _deferredTimers = new();
    private long _timerOrder;

    public MainLoop()
    {
        Context = new MainThreadContext(Environment.CurrentManagedThreadId);
        _current = this;
    }

    /// <summary>The loop that runs on this thread (the last one created or run here).</summary>
    public static MainLoop Current => _current ?? throw new InvalidOperationException("No main loop runs on this thread.");

    public static MainLoop? CurrentOrNull => _current;

    public FrameClock Clock { get; } = new();

    /// <summary>The tween manager attached to this loop's tween stage, if any.</summary>
    public Tweens.TweenManager? Tweens { get; internal set; }

    public MainThreadContext Context { get; }

    /// <summary>True while a frame is running.</summary>
    public bool InFrame { get; private set; }

    /// <summary>Timers that are due later and have not been cancelled.</summary>
    public int PendingTimerCount
    {
        get
        {
            lock (_timerGate)
                return _timers.UnorderedItems.Count(t => t.Element.IsPending);
        }
    }

    /// <summary>True when a timer or a posted continuation is waiting (a step of an endless cycle aside).</summary>
    public bool HasScheduledWork
    {
        get
        {
            // Asked every frame by idle detection: stop at the first pending timer rather than count them all.
            lock (_timerGate)
            {
                if (_timers.UnorderedItems.Any(t => t.Element.IsPending && !t.Element.StepOfEndlessCycle))
                    return true;
            }
            return Context.PendingCount > 0;
        }
    }

    /// <summary>Makes this loop the current one on the calling thread and installs its context there.</summary>
    public void Install()
    {
        _current = this;
        Context.OwnerThreadId = Environment.CurrentManagedThreadId;
        SynchronizationContext.SetSynchronizationContext(Context);
    }

    public void Add(FrameStage stage, Action step)
    {
        if (!_steps.TryGetValue(stage, out var list))
            _steps[stage] = list = new List<Action>();
        list.Add(step);
    }

    public bool Remove(FrameStage stage, Action step) =>
        _steps.TryGetValue(stage, out var list) && list.Remove(step);

    /// <summary>Runs the action on the loop in the next continuation stage.</summary>
    public void Post(Action action) => Context.Post(static s => ((Action)s!)(), action);

    /// <summary>Calls back after the given time on the frame clock, in the continuation stage.</summary>
    public TimerHandle Schedule(double milliseconds, Action callback)
    {
        var handle = new TimerHandle(Clock.Milliseconds + Math.Max(0, milliseconds), callback);
        lock (_timerGate)
            _timers.Enqueue(handle, (handle.DueMilliseconds, _timerOrder++));
        return handle;
    }

    /// <summary>
    /// A task that completes after the given time on the frame clock; an <c>await</c> on it resumes on
    /// the loop in the frame where the time is reached.
    /// </summary>
    public Task Delay(double milliseconds, CancellationToken cancellation = default)
    {
        var done = new TaskCompletionSource(TaskCreationOptions.None);
        if (!cancellation.CanBeCanceled)
        {
            Schedule(milliseconds, () => done.TrySetResult());
            return done.Task;
        }
        CancellationTokenRegistration registration = default;
        var handle = Schedule(milliseconds, () =>
        {
            // A long-lived token (a scene's) would otherwise keep every finished delay alive.
            registration.Dispose();
            done.TrySetResult();
        });
        registration = cancellation.Register(() =>
        {
            // The task completes on the loop, so whatever continues from it never runs on the
            // cancelling thread.
            if (Environment.CurrentManagedThreadId == Context.OwnerThreadId)
                CancelDelay(handle, done, cancellation);
            else
                Post(() => CancelDelay(handle, done, cancellation));
        });
        return done.Task;
    }

    private static void CancelDelay(TimerHandle handle, TaskCompletionSource done, CancellationToken cancellation)
    {
        handle.Cancel();
        done.TrySetCanceled(cancellation);
    }

    /// <summary>Runs one frame that lasts the given number of seconds.</summary>
    public void RunFrame(double deltaSeconds) => RunFrame(deltaSeconds, draw: true);

    /// <summary>
    /// Runs one frame; without <paramref name="draw"/> its draw stage is left out (a step of a
    /// catch-up run whose picture nobody will see). The stages before it run as always.
    /// </summary>
    public void RunFrame(double deltaSeconds, bool draw)
    {
        var previousLoop = _current;
        var previousContext = SynchronizationContext.Current;
        _current = this;
        Context.OwnerThreadId = Environment.CurrentManagedThreadId;
        SynchronizationContext.SetSynchronizationContext(Context);
        InFrame = true;
        try
        {
            Clock.Advance(deltaSeconds);
            RunStage(FrameStage.Input);
            RunTimersAndContinuations();
            RunStage(FrameStage.Tweens);
            RunStage(FrameStage.Update);
            RunStage(FrameStage.Layout);
            if (draw)
                RunStage(FrameStage.Draw);
        }
        finally
        {
            InFrame = false;
            SynchronizationContext.SetSynchronizationContext(previousContext);
            _current = previousLoop ?? this;
        }
    }

    /// <summary>Runs the draw stage alone, for the frame that ran last without it.</summary>
    public void Draw()
    {
        var previousLoop = _current;
        var previousContext = SynchronizationContext.Current;
        _current = this;
        SynchronizationContext.SetSynchronizationContext(Context);
        InFrame = true;
        try
        {
            RunStage(FrameStage.Draw);
        }
        finally
        {
            InFrame = false;
            SynchronizationContext.SetSynchronizationContext(previousContext);
            _current = previousLoop ?? this;
        }
    }

    private void RunTimersAndContinuations()
    {
        RunStage(FrameStage.Continuations);
        var now = Clock.Milliseconds + DueToleranceMs;
        // Timers scheduled by these callbacks wait for the next frame even when already due, so a
        // timer that schedules itself again with no delay cannot hold the frame forever.
        long firstLater;
        lock (_timerGate)
            firstLater = _timerOrder;
        while (TakeDue(now, firstLater) is { } timer)
        {
            if (timer.IsCancelled)
                continue;
            timer.HasFired = true;
            try { timer.Callback(); }
            catch (Exception e) { ReportError(e); }
        }
        RequeueDeferredTimers();
        // One drain after the timers: their continuations run in this same frame, while work posted
        // during the drain waits for the next one.
        Context.Drain(ReportError);
    }

    private TimerHandle? TakeDue(double now, long orderLimit)
    {
        lock (_timerGate)
        {
            while (_timers.TryPeek(out var timer, out var key) && key.Due <= now)
            {
                _timers.Dequeue();
                if (key.Order < orderLimit)
                    return timer;
                _deferredTimers.Add((timer, key));
            }
            return null;
        }
    }

    private void RequeueDeferredTimers()
    {
        lock (_timerGate)
        {
            foreach (var (timer, key) in _deferredTimers)
                _timers.Enqueue(timer, key);
            _deferredTimers.Clear();
        }
    }

    private void RunStage(FrameStage stage)
    {
        if (!_steps.TryGetValue(stage, out var list) || list.Count == 0)
            return;
        // A step may add or remove steps; iterate over the list as it stood when the stage began.
        foreach (var step in list.ToArray())
        {
            try { step(); }
            catch (Exception e) { ReportError(e); }
        }
    }

    private static void ReportError(Exception e) => Log.Error(e.ToString());
}
