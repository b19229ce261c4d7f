/*
 * Checks how many loop steps a frame pacer runs per presented frame, without waiting on real time.
 * The rig hands the pacer a clock that moves only when an update step adds its cost, so the time
 * budget is used up predictably. Each test sets the catch-up condition, runs a frame, then
 * compares step, draw and clock counts.
 */
using Tandrel.Engine.Loop;

namespace Tandrel.Engine.Tests.Loop;

public class FramePacerTests
{
    /// <summary>A loop whose every step costs <paramref name="stepMs"/> on a fake host clock, counting draws.</summary>
    private sealed class Rig
    {
        public Rig(int fps, double stepMs)
        {
            Loop.Add(FrameStage.Update, () => { Now += stepMs / 1000; Updates++; });
            Loop.Add(FrameStage.Draw, () => Draws++);
            Pacer = new FramePacer(Loop, fps, () => Now);
        }

        public MainLoop Loop { get; } = new();

        public FramePacer Pacer { get; }

        public double Now { get; private set; }

        public int Updates { get; private set; }

        public int Draws { get; private set; }
    }

    /// <summary>
    /// In the last case the 100 ms limit cuts a 1000 ms frame short: 14 steps of 7 ms take 98 ms,
    /// and a fifteenth would reach 105.
    /// </summary>
    [Theory]
    [InlineData(30, 4.0, 8)]      // 8 steps of 4 ms fill a 33 ms frame; a ninth would not fit
    [InlineData(30, 1.0, 33)]
    [InlineData(30, 50.0, 1)]     // a step longer than the frame still runs, alone
    [InlineData(5, 30.0, 3)]      // a slow frame rate still presents within 100 ms
    [InlineData(1, 7.0, 14)]
    public void A_catch_up_frame_runs_the_fixed_steps_that_fit_and_draws_once(int fps, double stepMs, int expectedSteps)
    {
        var rig = new Rig(fps, stepMs);
        rig.Pacer.CatchUp = () => true;

        var steps = rig.Pacer.RunFrame(realDeltaSeconds: 0.5);

        Assert.Equal(expectedSteps, steps);
        Assert.Equal(expectedSteps, rig.Updates);
        Assert.Equal(1, rig.Draws);
        Assert.True(rig.Now <= FramePacer.MaxPresentSeconds || steps == 1);
        // Exact equality holds only if catch-up steps advance the clock by the same fixed amount
        // as headless frames; the 0.5 s of real time must not enter it.
        Assert.Equal(ClockAfterHeadless(fps, expectedSteps), rig.Loop.Clock.UnscaledTime);
        Assert.Equal(expectedSteps, rig.Loop.Clock.FrameCount);
    }

    [Fact]
    public void Without_catch_up_a_frame_is_one_step_of_real_time()
    {
        var rig = new Rig(30, 4.0);
        var racing = false;
        rig.Pacer.CatchUp = () => racing;

        rig.Pacer.RunFrame(0.05);

        Assert.Equal((1, 1, 0.05), (rig.Updates, rig.Draws, rig.Loop.Clock.UnscaledTime));
    }

    [Fact]
    public void Catching_up_stops_with_the_step_where_it_ends_or_the_host_stops()
    {
        var rig = new Rig(30, 1.0);
        rig.Pacer.CatchUp = () => rig.Updates < 5;

        Assert.Equal(5, rig.Pacer.RunFrame(0.5));
        Assert.Equal(1, rig.Draws);

        rig.Pacer.CatchUp = () => true;
        // Updates carries over from 5, so three more steps reach 8; the return value counts this
        // call alone.
        Assert.Equal(3, rig.Pacer.RunFrame(0.5, stop: () => rig.Updates >= 8));
        Assert.Equal(2, rig.Draws);
    }

    private static double ClockAfterHeadless(int fps, int frames)
    {
        var loop = new MainLoop();
        new HeadlessBackend(loop, fps).Run(frames);
        return loop.Clock.UnscaledTime;
    }
}
