namespace Tandrel.Engine.Loop;

/// <summary>
/// Runs the loop without a window: every frame advances the clock by exactly 1/fps seconds, as fast as
/// the processor allows.
/// </summary>
public sealed class HeadlessBackend
{
    public HeadlessBackend(MainLoop loop, int framesPerSecond)
    {
        if (framesPerSecond <= 0)
            throw new ArgumentOutOfRangeException(nameof(framesPerSecond), "The frame rate must be positive.");
        Loop = loop;
        FramesPerSecond = framesPerSecond;
    }

    public MainLoop Loop { get; }

    public int FramesPerSecond { get; }

    public double FrameSeconds => 1.0 / FramesPerSecond;

    /// <summary>Number of frames that cover the given simulated seconds.</summary>
    public long FramesFor(double seconds) => FrameClock.FramesFor(seconds, FramesPerSecond);

    public void Step() => Loop.RunFrame(FrameSeconds);

    /// <summary>Runs frames until <paramref name="stop"/> says so after a frame, or the frame limit.</summary>
    public long Run(long maxFrames, Func<bool>? stop = null)
    {
        long frames = 0;
        while (frames < maxFrames)
        {
            Step();
            frames++;
            if (stop != null && stop())
                break;
        }
        return frames;
    }
}
