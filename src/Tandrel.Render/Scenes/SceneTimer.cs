using Tandrel.Engine.Loop;

namespace Render.Scenes;

/// <summary>
/// A zero-length sequence whose only content is a callback: it runs after a start delay, then as many
/// loops as asked (-1 endless, 0 and 1 both one run). Finite loops take no time, so they all run in the
/// frame the delay ends; endless loops run once per frame. Runs on the main loop's frame clock.
/// </summary>
public sealed class SceneTimer : ISceneTimer
{
    private const double NextFrameMilliseconds = 0.001;

    private static int _live;

    private readonly double _delayMilliseconds;
    private readonly int _loops;
    private readonly Action _callback;
    private TimerHandle? _handle;
    private bool _killed;

    private SceneTimer(double delaySeconds, int loops, Action callback)
    {
        _delayMilliseconds = Math.Max(0, delaySeconds * 1000.0);
        _loops = loops;
        _callback = callback;
    }

    /// <summary>Timers started and not yet finished or killed, across all scenes.</summary>
    public static int LiveCount => _live;

    public bool IsActive => !_killed && _handle != null;

    public static SceneTimer Start(double delaySeconds, int loops, Action callback)
    {
        var timer = new SceneTimer(delaySeconds, loops, callback);
        timer.Arm(timer._delayMilliseconds);
        return timer;
    }

    public void Restart()
    {
        if (_killed)
            return;
        Disarm();
        Arm(_delayMilliseconds);
    }

    public void Kill(bool complete)
    {
        if (_killed)
            return;
        var pending = _handle != null;
        Disarm();
        _killed = true;
        if (complete && pending)
            _callback();
    }

    private void Arm(double milliseconds)
    {
        _handle = MainLoop.Current.Schedule(milliseconds, Fire);
        _live++;
    }

    private void Disarm()
    {
        if (_handle == null)
            return;
        _handle.Cancel();
        _handle = null;
        _live--;
    }

    private void Fire()
    {
        _handle = null;
        _live--;
        if (_loops < 0)
        {
            // Endless: once per frame until killed. Armed before the call so a kill inside it holds; a
            // hair above zero so the loop's timer pass of this frame does not pick it up again.
            Arm(NextFrameMilliseconds);
            _callback();
            return;
        }
        // A finished sequence is dead: restarting it later does nothing, as with a killed one.
        _killed = true;
        var runs = Math.Max(1, _loops);
        for (var i = 0; i < runs; i++)
            _callback();
    }
}
