/*
 * Plays a forty-scene story through the frame pacer twice, with and without catch-up, and requires
 * the same trace from both runs. Play builds the player, hooks a trace writer to the static scene,
 * plugin, database and log events, and drives the loop from a made-up host clock until the game is
 * over. Since those events are static, each run must detach its handlers before the next one
 * begins. A second test checks when the session reports fast-forwarding, the condition that
 * permits the bursts.
 */
using Render.App;
using Render.Tests.Scenes;
using Tandrel.Engine.Input;
using Tandrel.Engine.Logging;
using Tandrel.Engine.Loop;
using Tandrel.Render.Tests.Support;
using GameDb = Render.Models.Db.Db;

namespace Tandrel.Render.Tests.App;

/// <summary>
/// A window that fast-forwards runs many fixed steps per presented frame; the game must not be able
/// to tell: its trace is the one of a headless run, line for line.
/// </summary>
public sealed class CatchUpSteppingTests
{
    private static readonly string Story = Stories.Linear(Enumerable.Range(0, 40).Select(i => "s" + i).ToArray());

    public enum Racing
    {
        HeldSpace,
        AutoplayWithoutDelay,
    }

    [Theory]
    [InlineData(Racing.HeldSpace)]
    [InlineData(Racing.AutoplayWithoutDelay)]
    public void A_run_stepped_in_catch_up_bursts_writes_the_trace_of_a_headless_run(Racing racing)
    {
        var (plain, _) = Play(racing, catchUp: false);
        var (paced, longestBurst) = Play(racing, catchUp: true);

        // Without this the test could pass emptily: if no burst ever ran, both runs would step
        // alike and their traces would match anyway.
        Assert.True(longestBurst > 1, "the catch-up run never ran more than one step per frame");
        // Two traces cut short at the same place would also be equal. Finding the last scene, s39,
        // here, and equality below, shows that both runs got to the end.
        Assert.Contains(plain, line => line.Contains("\"kind\":\"scene\",\"uuid\":\"s39\"", StringComparison.Ordinal));
        Assert.Equal(plain, paced);
    }

    [Fact]
    public void Only_a_full_ring_or_autoplay_without_delay_counts_as_fast_forward()
    {
        using var player = new HeadlessPlayer(Story).Start();
        player.Step();
        Assert.False(player.Session.IsFastForwarding);

        player.KeyDown(Key.Space).RunFor(1.0);
        // 1.0 s of holding is too short; the 0.6 s that follow bring it to 1.6 s, which is enough.
        Assert.False(player.Session.IsFastForwarding);     // the ring is still filling
        player.RunFor(0.6);
        Assert.True(player.Session.IsFastForwarding);
        player.KeyUp(Key.Space);
        Assert.False(player.Session.IsFastForwarding);

        GameDb.Set("sys.env.autoplay.1", 1);
        GameDb.Set("sys.env.autoplayDelay.1", 500);
        // No step runs between these writes and the checks, so the property has to follow the
        // tables at once: autoplay with a 500 delay does not count, with 0 it does.
        Assert.False(player.Session.IsFastForwarding);
        GameDb.Set("sys.env.autoplayDelay.1", 0);
        Assert.True(player.Session.IsFastForwarding);
    }

    private static (List<string> Lines, int LongestBurst) Play(Racing racing, bool catchUp)
    {
        var text = new StringWriter { NewLine = "\n" };
        var longest = 0;
        using (var player = new HeadlessPlayer(Story))
        {
            // The trace does not own the string writer, whose text is read only after the trace
            // and the player are disposed. The fixed newline set above makes the split on '\n'
            // work on every platform.
            using var trace = new TraceWriter(text, player.Loop.Clock, ownsWriter: false);
            var log = new TraceLogSink(trace);
            Log.AddSink(log);
            PlayerEvents.SceneStarted += trace.WriteScene;
            PlayerEvents.PluginChanged += trace.WritePlugin;
            GameDb.Changed += trace.WriteDb;
            try
            {
                player.Start();
                if (racing == Racing.HeldSpace)
                    player.KeyDown(Key.Space);
                else
                {
                    GameDb.Set("sys.env.autoplay.1", 1);
                    GameDb.Set("sys.env.autoplayDelay.1", 0);
                }
                // Every step costs 3 ms of the host's time: a 33 ms frame holds about ten of them.
                var hostSeconds = 0.0;
                // The clock moves only when it is read, so the length of a burst depends on the
                // number of reads and not on the speed of the machine.
                var pacer = new FramePacer(player.Loop, HeadlessPlayer.Fps, () => hostSeconds += 0.003)
                {
                    CatchUp = catchUp ? () => player.Session.IsFastForwarding : null,
                };
                // The frame limit ends a run that never reaches game over. The pacer gets the same
                // game-over test because a burst can pass the end of the story before this
                // condition is evaluated again.
                while (!player.Session.IsGameOver && player.Loop.Clock.FrameCount < 2000)
                    longest = Math.Max(longest, pacer.RunFrame(1.0 / HeadlessPlayer.Fps, () => player.Session.IsGameOver));
                trace.WriteEnd("gameover");
            }
            finally
            {
                PlayerEvents.SceneStarted -= trace.WriteScene;
                PlayerEvents.PluginChanged -= trace.WritePlugin;
                GameDb.Changed -= trace.WriteDb;
                Log.RemoveSink(log);
            }
        }
        return (text.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).ToList(), longest);
    }
}
