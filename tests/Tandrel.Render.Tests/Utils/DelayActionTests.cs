/*
 * Tests DelayAction's debounce and throttle with real timers, and the logging of an exception
 * thrown by a delayed action. Because delayed actions run apart from the test's own flow, the
 * tests wait on events with a time limit instead of sleeping.
 */
using Render.Utils;
using Tandrel.Engine.Logging;
using Tandrel.Engine.Services;

namespace Render.Tests.Utils;

public class DelayActionTests : IDisposable
{
    // The test's own scope: what it registers or sets reaches its games only.
    private readonly ServiceScope _scope = ServiceScope.Begin("test");

    public void Dispose() => _scope.Dispose();

    [Fact]
    public void Debounce_runs_the_first_action_once_after_the_calls_pause()
    {
        var delay = new DelayAction();
        var runs = new List<string>();
        using var done = new ManualResetEventSlim();
        delay.Debounce(50, null, () => { lock (runs) runs.Add("first"); done.Set(); });
        delay.Debounce(50, null, () => { lock (runs) runs.Add("second"); done.Set(); });

        Assert.True(done.Wait(TimeSpan.FromSeconds(5)));
        // The event is set again if an action runs a second time, so waiting three times the delay
        // without a signal shows that the second call was dropped.
        done.Reset();
        Assert.False(done.Wait(TimeSpan.FromMilliseconds(150)));
        Assert.Equal(new[] { "first" }, runs);
    }

    [Fact]
    public void Throttle_runs_at_once_and_drops_calls_until_the_time_is_over()
    {
        var delay = new DelayAction();
        var runs = 0;
        // The first action runs inside the call, so the count can be read at once; ten seconds
        // keeps the second call well within the blocked time.
        delay.Throttle(10_000, null, () => runs++);
        delay.Throttle(10_000, null, () => runs++);
        Assert.Equal(1, runs);
    }

    [Fact]
    public void A_failing_timed_action_is_logged_instead_of_ending_the_process()
    {
        var errors = new ErrorWaiter();
        Log.AddSink(errors);
        try
        {
            new DelayAction().Debounce(10, null, () => throw new InvalidOperationException("boom"));
            Assert.True(errors.Logged.Wait(TimeSpan.FromSeconds(5)));
            Assert.Contains("boom", errors.First, StringComparison.Ordinal);
        }
        finally
        {
            Log.RemoveSink(errors);
        }
    }

    private sealed class ErrorWaiter : ILogSink
    {
        public ManualResetEventSlim Logged { get; } = new();

        public string First { get; private set; } = "";

        public bool WantsDebug => false;

        public void Write(in LogEntry entry)
        {
            // Only the first error is kept. First is stored before the event is set, so a test
            // that has waited on Logged finds the message there.
            if (entry.Level != LogLevel.Error || Logged.IsSet)
                return;
            First = entry.Message;
            Logged.Set();
        }
    }
}
