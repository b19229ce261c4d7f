namespace Tandrel.Engine.Loop;

/// <summary>A callback due at a time on the frame clock; cancelling it before it is due drops it.</summary>
public sealed class TimerHandle
{
    internal TimerHandle(double dueMilliseconds, Action callback)
    {
        DueMilliseconds = dueMilliseconds;
        Callback = callback;
    }

    public double DueMilliseconds { get; }

    internal Action Callback { get; }

    public bool IsCancelled { get; private set; }

    public bool HasFired { get; internal set; }

    public bool IsPending => !IsCancelled && !HasFired;

    /// <summary>
    /// One step of something that repeats forever (the pause before the next round of an endlessly
    /// repeating medium): it fires, but the cycle never ends, so it does not count as work still to come.
    /// </summary>
    public bool StepOfEndlessCycle { get; set; }

    public void Cancel() => IsCancelled = true;
}
