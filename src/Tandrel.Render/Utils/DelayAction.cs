using System.ComponentModel;
using Tandrel.Engine.Logging;

namespace Render.Utils;

/// <summary>
/// Debounce and throttle on worker-thread timers. The action runs on the invoker's thread when the
/// invoker asks for a hand-over, else on the timer's thread.
/// </summary>
public sealed class DelayAction
{
    private readonly object _gate = new();
    private Timer? _timerDbc;
    private Timer? _timerTrt;

    /// <summary>
    /// Runs the action of the first call once the calls have paused for the given time; later calls
    /// only restart the countdown.
    /// </summary>
    public void Debounce(int milliseconds, ISynchronizeInvoke? invoker, Action action)
    {
        lock (_gate)
        {
            if (_timerDbc == null)
            {
                Timer? timer = null;
                timer = new Timer(_ =>
                {
                    lock (_gate)
                    {
                        timer!.Dispose();
                        if (ReferenceEquals(_timerDbc, timer))
                            _timerDbc = null;
                    }
                    RunOnTimerThread(invoker, action);
                });
                _timerDbc = timer;
            }
            _timerDbc.Change(Math.Max(0, milliseconds), Timeout.Infinite);
        }
    }

    public void Delay(int milliseconds, ISynchronizeInvoke? invoker, Action action) => Debounce(milliseconds, invoker, action);

    /// <summary>Runs the action at once unless it ran less than the given time ago.</summary>
    public void Throttle(int milliseconds, ISynchronizeInvoke? invoker, Action action)
    {
        lock (_gate)
        {
            if (_timerTrt != null)
                return;
            Timer? timer = null;
            timer = new Timer(_ =>
            {
                lock (_gate)
                {
                    timer!.Dispose();
                    if (ReferenceEquals(_timerTrt, timer))
                        _timerTrt = null;
                }
            });
            _timerTrt = timer;
            timer.Change(Math.Max(0, milliseconds), Timeout.Infinite);
        }
        Run(invoker, action);
    }

    private static void Run(ISynchronizeInvoke? invoker, Action action)
    {
        if (invoker is { InvokeRequired: true })
            invoker.BeginInvoke(action, null);
        else
            action();
    }

    // An exception escaping a timer's thread would end the process; it is logged instead, as a failing
    // job is.
    private static void RunOnTimerThread(ISynchronizeInvoke? invoker, Action action)
    {
        try
        {
            Run(invoker, action);
        }
        catch (Exception e)
        {
            Log.Error(e.ToString());
        }
    }
}
