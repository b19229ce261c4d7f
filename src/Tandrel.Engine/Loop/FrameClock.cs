namespace Tandrel.Engine.Loop;

/// <summary>
/// The time every part of the player reads. It only moves when the loop starts a frame, so game logic
/// sees one consistent time per frame, and a headless run can step it by a fixed amount.
/// </summary>
public sealed class FrameClock
{
    /// <summary>Seconds since the loop started, scaled by <see cref="TimeScale"/>.</summary>
    public double Time { get; private set; }

    /// <summary>Seconds since the loop started, never scaled.</summary>
    public double UnscaledTime { get; private set; }

    /// <summary>Scaled length of the current frame in seconds.</summary>
    public double DeltaTime { get; private set; }

    public double UnscaledDeltaTime { get; private set; }

    /// <summary>Frames started so far; the first frame is 1.</summary>
    public long FrameCount { get; private set; }

    public double TimeScale { get; set; } = 1.0;

    /// <summary>Milliseconds since the loop started (unscaled), the unit of every authored time.</summary>
    public double Milliseconds => UnscaledTime * 1000.0;

    /// <summary>
    /// Number of whole frames at the given rate that cover the given seconds, a partial frame
    /// counting as one; the small allowance keeps 0.1 s at 60 fps at 6 frames despite binary noise.
    /// </summary>
    public static long FramesFor(double seconds, int framesPerSecond) =>
        (long)Math.Ceiling(seconds * framesPerSecond - 1e-9);

    internal void Advance(double unscaledDelta)
    {
        if (unscaledDelta < 0 || double.IsNaN(unscaledDelta))
            unscaledDelta = 0;
        FrameCount++;
        UnscaledDeltaTime = unscaledDelta;
        UnscaledTime += unscaledDelta;
        DeltaTime = unscaledDelta * TimeScale;
        Time += DeltaTime;
    }
}
