namespace Tandrel.Engine.Loop;

/// <summary>
/// Work that runs outside the main loop and needs no frame to finish (an HTTP exchange, a download
/// written to disk). A host that steps a simulated clock as fast as it can waits for it before the
/// next frame, so a headless run sees the network answer within a frame, as a script written for
/// it expects, however slow the machine or the server. A window ignores it: its clock is real time.
/// </summary>
public static class OutsideWork
{
    private static int _pending;

    /// <summary>How many pieces of outside work run now.</summary>
    public static int Pending => Volatile.Read(ref _pending);

    /// <summary>Counts the task as outside work until it ends (whatever its outcome); returns it.</summary>
    public static Task<T> Track<T>(Task<T> task)
    {
        if (task.IsCompleted)
            return task;
        Interlocked.Increment(ref _pending);
        task.ContinueWith(static _ => Interlocked.Decrement(ref _pending), CancellationToken.None,
            TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
        return task;
    }
}
