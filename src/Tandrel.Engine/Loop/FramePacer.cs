namespace Tandrel.Engine.Loop;

/// <summary>
/// Decides how much game time a window frame covers. Normally one frame of the real time that passed.
/// While the game races ahead (fast-forward, autoplay without delay: <see cref="CatchUp"/>), it runs
/// fixed steps of 1/fps, as a headless run does, as many as fit in the frame's budget, and only the
/// last step of them is drawn. The game clock then advances exactly as in a headless run of the same
/// steps, so the run's trace is the same, and a picture still comes at least every
/// <see cref="MaxPresentSeconds"/>. The host's monotonic clock is handed in: the engine reads none.
/// </summary>
public sealed class FramePacer
{
    /// <summary>The longest a catch-up run goes without presenting a frame.</summary>
    public const double MaxPresentSeconds = 0.1;

    private readonly Func<double> _elapsedSeconds;

    /// <param name="elapsedSeconds">A monotonic clock of the host, in seconds (a stopwatch; a test's counter).</param>
    public FramePacer(MainLoop loop, int framesPerSecond, Func<double> elapsedSeconds)
    {
        if (framesPerSecond <= 0)
            throw new ArgumentOutOfRangeException(nameof(framesPerSecond), "The frame rate must be positive.");
        Loop = loop;
        FramesPerSecond = framesPerSecond;
        _elapsedSeconds = elapsedSeconds;
    }

    public MainLoop Loop { get; }

    public int FramesPerSecond { get; }

    public double StepSeconds => 1.0 / FramesPerSecond;

    /// <summary>How long a catch-up run may step before it presents: one frame, at most <see cref="MaxPresentSeconds"/>.</summary>
    public double BudgetSeconds => Math.Min(StepSeconds, MaxPresentSeconds);

    /// <summary>Asked before every step: whether the game wants to run ahead of real time now.</summary>
    public Func<bool>? CatchUp { get; set; }

    /// <summary>Steps run by the last <see cref="RunFrame"/>.</summary>
    public int LastSteps { get; private set; }

    /// <summary>
    /// Runs what the next presented frame covers: one frame of <paramref name="realDeltaSeconds"/>, or,
    /// while catching up, fixed steps until the budget is spent, catching up ends or
    /// <paramref name="stop"/> says so after a step. Returns the number of steps run.
    /// </summary>
    public int RunFrame(double realDeltaSeconds, Func<bool>? stop = null)
    {
        if (CatchUp?.Invoke() != true)
        {
            Loop.RunFrame(realDeltaSeconds);
            return LastSteps = 1;
        }
        var start = _elapsedSeconds();
        var steps = 0;
        while (true)
        {
            Loop.RunFrame(StepSeconds, draw: false);
            steps++;
            if (stop?.Invoke() == true || CatchUp?.Invoke() != true)
                break;
            // Another step goes in only when one more, as long as those so far took, still fits.
            var spent = _elapsedSeconds() - start;
            if (spent + spent / steps > BudgetSeconds)
                break;
        }
        Loop.Draw();
        return LastSteps = steps;
    }
}
