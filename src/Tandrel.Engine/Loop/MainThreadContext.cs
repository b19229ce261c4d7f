namespace Tandrel.Engine.Loop;

/// <summary>
/// Synchronisation context of the main loop: work posted here (including every <c>await</c>
/// continuation started on the loop) runs inside the next continuation stage of a frame, on the loop's
/// thread. Posting from another thread is safe.
/// </summary>
public sealed class MainThreadContext : SynchronizationContext
{
    private readonly object _gate = new();
    private List<(SendOrPostCallback Callback, object? State)> _pending = new();
    private List<(SendOrPostCallback Callback, object? State)> _running = new();

    public MainThreadContext(int ownerThreadId)
    {
        OwnerThreadId = ownerThreadId;
    }

    public int OwnerThreadId { get; internal set; }

    public int PendingCount
    {
        get { lock (_gate) return _pending.Count; }
    }

    public override void Post(SendOrPostCallback d, object? state)
    {
        lock (_gate)
            _pending.Add((d, state));
    }

    public override void Send(SendOrPostCallback d, object? state)
    {
        if (Environment.CurrentManagedThreadId == OwnerThreadId)
        {
            d(state);
            return;
        }
        using var done = new ManualResetEventSlim();
        Exception? failure = null;
        Post(_ =>
        {
            try { d(state); }
            catch (Exception e) { failure = e; }
            finally { done.Set(); }
        }, null);
        done.Wait();
        if (failure != null)
            throw new AggregateException(failure);
    }

    public override SynchronizationContext CreateCopy() => this;

    /// <summary>
    /// Runs what was posted before this call. Work posted while draining waits for the next drain, so a
    /// continuation that posts itself again cannot starve the frame.
    /// </summary>
    internal int Drain(Action<Exception> onError)
    {
        lock (_gate)
            (_pending, _running) = (_running, _pending);
        var count = _running.Count;
        foreach (var (callback, state) in _running)
        {
            try { callback(state); }
            catch (Exception e) { onError(e); }
        }
        _running.Clear();
        return count;
    }
}
