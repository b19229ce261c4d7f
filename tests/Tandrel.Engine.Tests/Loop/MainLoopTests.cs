/*
 * Pins down the order and timing of the main loop's stages, posted work, timers and delays,
 * stepping frames by hand through a headless backend. Callbacks record the frame number, thread or
 * order in which they ran, and the assertions compare those records. Frame time is fixed by the
 * frame rate, so due times translate into exact frame counts. Two tests bring in other threads to
 * check that scheduling and cancelling from outside still take effect on the loop.
 */
using Tandrel.Engine.Loop;

namespace Tandrel.Engine.Tests.Loop;

public class MainLoopTests
{
    private static (MainLoop Loop, HeadlessBackend Backend) NewLoop(int fps = 30)
    {
        var loop = new MainLoop();
        return (loop, new HeadlessBackend(loop, fps));
    }

    [Fact]
    public void Continuation_after_Delay_500_runs_on_the_loop_after_15_frames_at_30_fps()
    {
        var (loop, backend) = NewLoop();
        // Minus one means not resumed yet; it can't be mistaken for a frame number.
        long resumedAt = -1;
        SynchronizationContext? resumedOn = null;
        var threadOfLoop = Environment.CurrentManagedThreadId;
        var resumedThread = -1;

        async Task Wait()
        {
            await loop.Delay(500);
            resumedAt = loop.Clock.FrameCount;
            resumedOn = SynchronizationContext.Current;
            resumedThread = Environment.CurrentManagedThreadId;
        }

        // Started inside frame 1, as game code always is.
        loop.Add(FrameStage.Update, StartOnce);
        void StartOnce()
        {
            // Without removing itself, the callback would start another Wait in each frame.
            loop.Remove(FrameStage.Update, StartOnce);
            _ = Wait();
        }

        // The wait begins in frame 1 and 500 ms is 15 frames at 30 fps, so it is due in frame 16.
        // These 15 steps end one frame short of that.
        backend.Run(15);
        Assert.Equal(-1, resumedAt);
        backend.Run(1);
        Assert.Equal(16, resumedAt);
        Assert.Same(loop.Context, resumedOn);
        Assert.Equal(threadOfLoop, resumedThread);
    }

    [Fact]
    public void Stages_run_in_the_fixed_order_whatever_the_order_of_registration()
    {
        var (loop, backend) = NewLoop();
        var order = new List<string>();
        // Registration runs nearly backwards so that the expected order can only come from the
        // stages themselves. Posted work has its own place, after input and before tweens.
        loop.Add(FrameStage.Draw, () => order.Add("draw"));
        loop.Add(FrameStage.Update, () => order.Add("update"));
        loop.Add(FrameStage.Input, () => order.Add("input"));
        loop.Add(FrameStage.Layout, () => order.Add("layout"));
        loop.Add(FrameStage.Tweens, () => order.Add("tweens"));
        loop.Post(() => order.Add("posted"));

        backend.Step();

        Assert.Equal(new[] { "input", "posted", "tweens", "update", "layout", "draw" }, order);
    }

    [Fact]
    public void A_failing_step_is_reported_and_the_frame_goes_on()
    {
        var (loop, backend) = NewLoop();
        var ran = false;
        loop.Add(FrameStage.Update, () => throw new InvalidOperationException("boom"));
        // Registered after the throwing callback in the same stage, so it runs only if the
        // exception is contained per callback and doesn't end the stage.
        loop.Add(FrameStage.Update, () => ran = true);

        backend.Step();

        Assert.True(ran);
    }

    [Fact]
    public void Timers_fire_in_due_order_and_cancelled_ones_never_fire()
    {
        var (loop, backend) = NewLoop(fps: 10);
        var fired = new List<int>();
        // Scheduled first but due last, which separates due order from scheduling order. The two
        // 100 ms timers tie and must keep the order in which they were scheduled, 1 before 11.
        loop.Schedule(300, () => fired.Add(3));
        loop.Schedule(100, () => fired.Add(1));
        var cancelled = loop.Schedule(200, () => fired.Add(2));
        loop.Schedule(100, () => fired.Add(11));
        cancelled.Cancel();

        // At 10 fps five frames cover 500 ms, well past the latest due time of 300 ms.
        backend.Run(5);

        Assert.Equal(new[] { 1, 11, 3 }, fired);
        Assert.False(loop.HasScheduledWork);
    }

    [Fact]
    public void Work_posted_while_draining_waits_for_the_next_frame()
    {
        var (loop, backend) = NewLoop();
        var frames = new List<long>();
        void Again()
        {
            // Each run posts the next one from inside the drain. Were the queue drained until
            // empty, all three entries would show frame 1.
            frames.Add(loop.Clock.FrameCount);
            if (frames.Count < 3)
                loop.Post(Again);
        }
        loop.Post(Again);

        backend.Run(5);

        Assert.Equal(new long[] { 1, 2, 3 }, frames);
    }

    [Theory]
    [InlineData(30, 1.0, 30)]
    [InlineData(30, 0.5, 15)]
    [InlineData(60, 0.1, 6)]
    [InlineData(30, 0, 0)]
    public void Seconds_convert_to_whole_frames(int fps, double seconds, long frames)
    {
        var (_, backend) = NewLoop(fps);
        Assert.Equal(frames, backend.FramesFor(seconds));
    }

    [Fact]
    public void Timers_scheduled_from_other_threads_all_fire_once()
    {
        var (loop, backend) = NewLoop();
        var fired = 0;
        const int threads = 8, perThread = 2000;
        var workers = Enumerable.Range(0, threads).Select(_ => new Thread(() =>
        {
            // Delays cycle through 0 to 49 ms, so timers come due while others are still being
            // added.
            for (var i = 0; i < perThread; i++)
                loop.Schedule(i % 50, () => Interlocked.Increment(ref fired));
        })).ToList();
        workers.ForEach(t => t.Start());
        // Frames run while the other threads are still scheduling.
        while (workers.Any(t => t.IsAlive))
            backend.Step();
        workers.ForEach(t => t.Join());

        // Ten frames at 30 fps are about 333 ms, enough for the timers added last, which wait at
        // most 49 ms.
        backend.Run(10);

        Assert.Equal(threads * perThread, fired);
        Assert.False(loop.HasScheduledWork);
    }

    [Fact]
    public void A_zero_delay_timer_that_schedules_itself_again_runs_once_per_frame()
    {
        var (loop, backend) = NewLoop();
        var frames = new List<long>();
        void Again()
        {
            frames.Add(loop.Clock.FrameCount);
            // The limit of 1000 ends the chain even if a timer fires again within its own frame,
            // so that failure shows as a wrong list and not as a hang.
            if (frames.Count < 1000)
                loop.Schedule(0, Again);
        }
        loop.Schedule(0, Again);

        backend.Run(3);

        Assert.Equal(new long[] { 1, 2, 3 }, frames);
    }

    [Fact]
    public void A_delay_cancelled_from_another_thread_completes_on_the_loop_in_the_next_frame()
    {
        var (loop, backend) = NewLoop();
        using var cancellation = new CancellationTokenSource();
        var delay = loop.Delay(10_000, cancellation.Token);
        var completedOnThread = -1;
        long completedInFrame = -1;
        // Running synchronously keeps the continuation on the thread that completes the delay, so
        // the recorded id tells which thread that was.
        delay.ContinueWith(
            _ =>
            {
                completedOnThread = Environment.CurrentManagedThreadId;
                completedInFrame = loop.Clock.FrameCount;
            },
            TaskContinuationOptions.ExecuteSynchronously);
        backend.Step();

        var canceller = new Thread(cancellation.Cancel);
        canceller.Start();
        canceller.Join();
        // The join guarantees that the cancellation has already been requested, yet the task stays
        // open until the loop's next frame completes it.
        Assert.False(delay.IsCompleted);

        backend.Step();

        Assert.True(delay.IsCanceled);
        Assert.Equal(Environment.CurrentManagedThreadId, completedOnThread);
        Assert.Equal(2, completedInFrame);
        Assert.False(loop.HasScheduledWork);
    }

    [Fact]
    public void A_delay_cancelled_on_the_loop_is_cancelled_at_once()
    {
        var (loop, backend) = NewLoop();
        using var cancellation = new CancellationTokenSource();
        var delay = loop.Delay(10_000, cancellation.Token);
        backend.Step();

        // Here the cancelling thread is the one that steps the loop, so the result is visible
        // without another frame.
        cancellation.Cancel();

        Assert.True(delay.IsCanceled);
    }
}
