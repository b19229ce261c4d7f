using Tandrel.Engine.Logging;
using Tandrel.Engine.Loop;

namespace Render.Scenes;

/// <summary>
/// A delayed action of a scene on the loop's frame clock. It dies with the scene: cancelling the
/// scene's lifetime drops it, and once that happened neither its due time nor a kill with completion
/// runs it.
/// </summary>
public sealed class SceneDelay : ISceneTimer
{
    private readonly MainLoop _loop;
    private readonly double _milliseconds;
    private readonly Action _action;
    private readonly CancellationToken _lifetime;
    private readonly CancellationTokenRegistration _registration;
    private TimerHandle _handle;
    private bool _killed;

    private SceneDelay(MainLoop loop, double milliseconds, Action action, CancellationToken lifetime)
    {
        _loop = loop;
        _milliseconds = milliseconds;
        _action = action;
        _lifetime = lifetime;
        _handle = loop.Schedule(milliseconds, Fire);
        // The scene's end drops the timer from the loop at once, rather than at its due time.
        _registration = lifetime.Register(() => _handle.Cancel());
    }

    public bool IsActive => !_killed && _handle.IsPending && !_lifetime.IsCancellationRequested;

    public static SceneDelay Start(MainLoop loop, double milliseconds, Action action, CancellationToken lifetime) =>
        new(loop, milliseconds, action, lifetime);

    public double? WaitLeftMilliseconds => IsActive ? Math.Max(0, _handle.DueMilliseconds - _loop.Clock.Milliseconds) : null;

    public void Hasten(double milliseconds)
    {
        if (milliseconds <= 0 || WaitLeftMilliseconds is not { } left)
            return;
        _handle.Cancel();
        _handle = _loop.Schedule(Math.Max(0, left - milliseconds), Fire);
    }

    public void Restart()
    {
        if (_killed)
            return;
        _handle.Cancel();
        _handle = _loop.Schedule(_milliseconds, Fire);
    }

    public void Kill(bool complete)
    {
        if (_killed)
            return;
        var pending = _handle.IsPending;
        _killed = true;
        _handle.Cancel();
        _registration.Dispose();
        if (complete && pending)
            Run();
    }

    private void Fire()
    {
        if (_killed)
            return;
        // A delay runs once: once fired it is finished, and neither a restart nor a kill runs it again.
        _killed = true;
        _registration.Dispose();
        Run();
    }

    private void Run()
    {
        if (_lifetime.IsCancellationRequested)
            return;
        // A failing action is logged here, so it cannot cut short the other timers of the frame.
        try
        {
            _action();
        }
        catch (Exception e)
        {
            Log.Error(e.ToString());
        }
    }
}
