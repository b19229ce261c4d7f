using Tandrel.Engine.Logging;
using Tandrel.Engine.Tweens;

namespace Render.Scenes;

/// <summary>
/// A zero-length tween sequence whose only content is a callback: it runs after a start delay, then as
/// many loops as asked (-1 endless, 0 and 1 both one run). Finite loops take no time, so they all run
/// in the frame the delay ends; endless loops run once per frame. It moves with the tween stage.
/// </summary>
public sealed class SceneTimer : ISceneTimer
{
    private readonly Sequence _sequence;
    private readonly Action _callback;

    private SceneTimer(float delaySeconds, int loops, Action callback)
    {
        // A failing job is logged here, so it cannot cut short the other tweens of the frame. The
        // timer fires from the frame loop: its lines are logged where it was started (the job's place).
        var place = LogPlace.Current;
        _callback = () =>
        {
            using var logPlace = LogPlace.Enter(place);
            try
            {
                callback();
            }
            catch (Exception e)
            {
                Log.Error(e.ToString());
            }
        };
        _sequence = Tweening.Sequence();
        _sequence.AppendCallback(_callback);
        _sequence.SetDelay(Math.Max(0, delaySeconds));
        _sequence.SetLoops(loops);
    }

    public bool IsActive => _sequence.IsActive;

    public static SceneTimer Start(float delaySeconds, int loops, Action callback) => new(delaySeconds, loops, callback);

    public double? WaitLeftMilliseconds => _sequence.IsActive && _sequence.RemainingDelay > 0 ? _sequence.RemainingDelay * 1000 : null;

    public void Hasten(double milliseconds) => _sequence.AdvanceDelay(milliseconds / 1000);

    public void Restart() => _sequence.Restart();

    /// <summary>
    /// Stops the timer. With <paramref name="complete"/> a timer still waiting runs its job once, now,
    /// whatever its loop count: leaving a scene finishes its delayed jobs, it does not replay them.
    /// </summary>
    public void Kill(bool complete)
    {
        if (!_sequence.IsActive)
            return;
        _sequence.Kill();
        if (complete)
            _callback();
    }
}
