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

    public void Cancel() => IsCancelled = true;
}
