/*
 * Drives the tween engine by hand and checks values, handler calls and counts after known amounts
 * of time. Most tests build a tween on _value through ValueTo, step the shared _manager with Run,
 * then assert. xUnit makes a new instance for each test case, so _manager and _value start fresh
 * every time. Tests that animate a UI node or text call MakeCurrent first, because those methods
 * are given no manager. The last test replaces the hand-made steps with a main loop and a headless
 * backend.
 */
using System.Numerics;
using Tandrel.Engine.Loop;
using Tandrel.Engine.Tweens;
using Tandrel.Engine.Ui;
using Tandrel.Engine.Ui.Widgets;

namespace Tandrel.Engine.Tests.Tweens;

public class TweenTests
{
    /// <summary>
    /// 0.1 has no exact binary form, so summed frames can miss a whole second by a hair, yet the
    /// tests expect a one-second tween to end in exactly its tenth frame.
    /// </summary>
    private const double Frame = 0.1;
    private readonly TweenManager _manager = new();
    private float _value;

    /// <summary>
    /// The manager is passed in, so these tweens don't depend on which one is current. With no ease
    /// set the default curve applies, which is why tests that check a value midway set Ease.Linear.
    /// </summary>
    private Tweener<float> ValueTo(float end, float duration) => Tweening.To(() => _value, v => _value = v, end, duration, _manager);

    private void Run(double seconds)
    {
        // Rounding matters: 0.3 / 0.1 is 2.9999999999999996 in double, and a plain cast would run
        // two frames instead of three.
        var frames = (int)Math.Round(seconds / Frame);
        for (var i = 0; i < frames; i++)
            _manager.Update(Frame, Frame);
    }

    /// <summary>
    /// The expected values follow from the formulas. At a quarter, OutCubic gives 1 - 0.75³ =
    /// 0.578125, InOutCubic gives 4 · 0.25³ = 0.0625 and InSine gives 1 - cos(π/8) ≈ 0.0761.
    /// </summary>
    [Theory]
    // ease, value at a quarter, half and three quarters of the time
    [InlineData(Ease.Linear, 0.25, 0.5, 0.75)]
    [InlineData(Ease.InQuad, 0.0625, 0.25, 0.5625)]
    [InlineData(Ease.OutQuad, 0.4375, 0.75, 0.9375)]
    [InlineData(Ease.InOutQuad, 0.125, 0.5, 0.875)]
    [InlineData(Ease.InCubic, 0.015625, 0.125, 0.421875)]
    [InlineData(Ease.OutCubic, 0.578125, 0.875, 0.984375)]
    [InlineData(Ease.InOutCubic, 0.0625, 0.5, 0.9375)]
    [InlineData(Ease.InSine, 0.07612046748871326, 0.2928932188134524, 0.6173165676349102)]
    [InlineData(Ease.OutSine, 0.3826834323650898, 0.7071067811865475, 0.9238795325112867)]
    [InlineData(Ease.InOutSine, 0.1464466094067262, 0.5, 0.8535533905932737)]
    public void Each_ease_follows_its_curve(Ease ease, double quarter, double half, double threeQuarters)
    {
        Assert.Equal(quarter, Easing.Evaluate(ease, 0.25), 9);
        Assert.Equal(half, Easing.Evaluate(ease, 0.5), 9);
        Assert.Equal(threeQuarters, Easing.Evaluate(ease, 0.75), 9);
    }

    [Fact]
    public void Every_ease_starts_at_0_ends_at_1_and_holds_there_outside_the_run()
    {
        // Walking the enum brings a newly added ease under this check by itself. The times outside
        // 0 to 1 need clamping: a bare square would turn -0.5 into 0.25 and 1.5 into 2.25.
        foreach (var ease in Enum.GetValues<Ease>())
        {
            Assert.Equal(0, Easing.Evaluate(ease, -0.5), 9);
            Assert.Equal(0, Easing.Evaluate(ease, 0), 9);
            Assert.Equal(1, Easing.Evaluate(ease, 1), 9);
            Assert.Equal(1, Easing.Evaluate(ease, 1.5), 9);
        }
    }

    [Fact]
    public void Default_ease_is_out_quad()
    {
        ValueTo(1, 1).SetEase(TweenManager.DefaultEase);
        // No SetEase and no frame here, so the ease must already be in place when the tween is
        // created.
        var tween = ValueTo(1, 1);
        Assert.Equal(Ease.OutQuad, tween.Ease);
    }

    [Fact]
    public void Start_delay_holds_the_start_then_the_value_is_captured_and_runs()
    {
        _value = 5;
        var starts = 0;
        var completes = 0;
        var tween = ValueTo(10, 1).SetDelay(0.5f).SetEase(Ease.Linear).WhenStarted(() => starts++).WhenCompleted(() => completes++);

        // Five frames use up the delay exactly. The started handler has run by then, though the
        // value still stands at 5; half a second later it is halfway from 5 to 10, at 7.5.
        Run(0.5);
        Assert.Equal(5, _value);
        Assert.Equal(1, starts);
        Run(0.5);
        Assert.Equal(7.5f, _value, 3);
        Run(0.5);
        Assert.Equal(10, _value);
        Assert.Equal(1, completes);
        Assert.False(tween.IsActive);
    }

    /// <summary>
    /// A yoyo's way back is a loop of its own, so two loops of one second take two seconds and end
    /// at 0, while three end at 1.
    /// </summary>
    [Theory]
    // loops, type, duration run, expected value at the end, step completions
    [InlineData(1, LoopType.Restart, 1.0, 1f, 1)]
    [InlineData(3, LoopType.Restart, 3.0, 1f, 3)]
    [InlineData(2, LoopType.Yoyo, 2.0, 0f, 2)]
    [InlineData(4, LoopType.Yoyo, 4.0, 0f, 4)]
    [InlineData(3, LoopType.Yoyo, 3.0, 1f, 3)]
    public void Loops_count_each_run_and_yoyo_counts_each_direction(int loops, LoopType type, double seconds, float end, int steps)
    {
        var stepCount = 0;
        var completed = 0;
        var tween = ValueTo(1, 1).SetEase(Ease.Linear).SetLoops(loops, type).WhenStepCompleted(() => stepCount++).WhenCompleted(() => completed++);

        // Stopping one frame short shows that completion comes in the last frame and no earlier.
        Run(seconds - Frame);
        Assert.Equal(0, completed);
        Run(Frame);

        Assert.Equal(end, _value, 4);
        Assert.Equal(steps, stepCount);
        Assert.Equal(1, completed);
        Assert.False(tween.IsActive);
    }

    [Theory]
    // one loop's length (not a whole number of float steps) and the loop count
    [InlineData(0.3f, 4)]
    [InlineData(0.3f, 6)]
    [InlineData(0.3f, 10)]
    [InlineData(0.3f, 11)]
    [InlineData(0.3f, 21)]
    [InlineData(0.1f, 5)]
    [InlineData(0.7f, 3)]
    public void A_looped_sequence_ends_after_its_last_loop_whatever_the_loop_length(float length, int loops)
    {
        var completed = 0;
        var sequence = Tweening.Sequence(_manager).Append(ValueTo(1, length)).SetLoops(loops).WhenCompleted(() => completed++);

        // The spare second lets a sequence whose summed time falls a rounding error short of the
        // last loop still finish. The count of exactly 1 also rules out a second completion during
        // that second.
        Run(length * loops + 1);

        Assert.Equal(1, completed);
        Assert.False(sequence.IsActive);
        Assert.Equal(0, _manager.FiniteActiveCount);
    }

    [Theory]
    [InlineData(0.3f, 10)]
    [InlineData(0.3f, 21)]
    [InlineData(0.7f, 3)]
    public void A_looped_tween_inside_a_sequence_reaches_its_end(float length, int loops)
    {
        var nestedCompleted = 0;
        // Here the sequence hands the time to the looped tween, so the nested tween must reach its
        // own last loop when the sequence's time runs out, or its completed handler would stay
        // silent.
        Tweening.Sequence(_manager).Append(ValueTo(1, length).SetLoops(loops).WhenCompleted(() => nestedCompleted++));

        Run(length * loops + 1);

        Assert.Equal(1, nestedCompleted);
        Assert.Equal(0, _manager.FiniteActiveCount);
    }

    [Theory]
    [InlineData(0.3f, 10)]
    [InlineData(0.7f, 3)]
    public void Completing_a_looped_tween_reaches_its_end(float length, int loops)
    {
        var completed = 0;
        var tween = ValueTo(1, length).SetLoops(loops).WhenCompleted(() => completed++);
        Run(Frame);

        // One frame has run, so the tween is inside its first loop and must jump over all the
        // others. Ten yoyo loops would end at 0, so the expected 1 also shows that SetLoops
        // without a type restarts.
        tween.Complete();

        Assert.Equal((1, 1f), (completed, _value));
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void Yoyo_runs_back_on_odd_loops()
    {
        ValueTo(1, 1).SetEase(Ease.Linear).SetLoops(4, LoopType.Yoyo);

        // Counting loops from 0, loop 1 is halfway back at 1.5 s, and loop 2 is halfway forward
        // again at 2.5 s.
        Run(1.5);
        Assert.Equal(0.5f, _value, 4);
        Run(1.0);
        Assert.Equal(0.5f, _value, 4);
    }

    [Fact]
    public void Endless_loops_never_complete_and_complete_does_not_end_them()
    {
        var completed = false;
        var tween = ValueTo(1, 0.5f).SetLoops(-1, LoopType.Yoyo).WhenCompleted(() => completed = true);

        // Ten seconds make 20 loops of half a second. Complete neither ends the tween nor adds to
        // the count, and one more second brings it to 22. Kill is what ends it.
        Run(10);
        tween.Complete();
        Run(1);

        Assert.True(tween.IsActive);
        Assert.False(completed);
        Assert.Equal(22, tween.CompletedLoops);
        tween.Kill();
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void Kill_stops_where_it_is_while_kill_with_completion_jumps_to_the_end()
    {
        var plainCompleted = false;
        var plain = ValueTo(1, 1).SetEase(Ease.Linear).WhenCompleted(() => plainCompleted = true);
        Run(0.5);
        plain.Kill();
        // The extra second shows that the killed tween writes nothing more and doesn't complete
        // late.
        Run(1);
        Assert.Equal(0.5f, _value, 4);
        Assert.False(plainCompleted);

        var killed = 0;
        var completedCount = 0;
        var other = ValueTo(3, 1).WhenCompleted(() => completedCount++).WhenKilled(() => killed++);
        Run(0.2);
        // Killing with completion writes the end value and runs both the completed and the killed
        // handler, once each.
        other.Kill(complete: true);
        Assert.Equal(3, _value);
        Assert.Equal(1, completedCount);
        Assert.Equal(1, killed);
    }

    [Fact]
    public void Pause_holds_a_tween_and_play_resumes_it_but_a_killed_tween_stays_stopped()
    {
        var tween = ValueTo(1, 1).SetEase(Ease.Linear);
        Run(0.3);
        tween.Pause();
        Run(0.5);
        Assert.Equal(0.3f, _value, 4);

        tween.Play();
        Run(0.2);
        Assert.Equal(0.5f, _value, 4);

        // Kill is final, unlike Pause: Play has no effect afterwards, and the tween no longer
        // counts as active in the manager.
        tween.Kill();
        tween.Play();
        Run(0.5);
        Assert.Equal(0.5f, _value, 4);
        Assert.False(tween.IsPlaying);
        Assert.Equal(0, _manager.ActiveCount);
    }

    [Fact]
    public void Goto_jumps_forward_and_back_across_loops_and_plays_on_only_when_asked()
    {
        var tween = ValueTo(1, 1).SetEase(Ease.Linear).SetLoops(2, LoopType.Yoyo);

        // Goto measures time across all loops. 1.75 s lies 0.75 into the way back, so the value is
        // 1 - 0.75 = 0.25 with one loop completed.
        tween.Goto(1.75f);
        Assert.Equal(0.25f, _value, 4);
        Assert.Equal(1, tween.CompletedLoops);
        tween.Goto(1.25f);
        Assert.Equal(0.75f, _value, 4);
        // Going back into the first loop lowers CompletedLoops to 0 again; it follows the position
        // and isn't a running total.
        tween.Goto(0.25f);
        Assert.Equal(0.25f, _value, 4);
        Assert.Equal(0, tween.CompletedLoops);
        // Goto without andPlay leaves the tween standing, so these five frames change nothing.
        Run(0.5);
        Assert.Equal(0.25f, _value, 4);

        // With andPlay the time runs on from the new place: 0.5 + 0.2 = 0.7.
        tween.Goto(0.5f, andPlay: true);
        Run(0.2);
        Assert.Equal(0.7f, _value, 4);
    }

    [Fact]
    public void Update_handlers_run_once_for_each_frame_that_moves_the_tween()
    {
        var updates = 0;
        ValueTo(1, 0.5f).WhenUpdated(() => updates++);

        // Ten frames run but the tween lasts five. Its first and its completing frame both count,
        // and the frames after its end add nothing.
        Run(1);

        Assert.Equal(5, updates);
    }

    [Fact]
    public void A_throwing_handler_is_logged_and_the_tween_runs_on()
    {
        var errors = new ErrorRecorder();
        // The log's sinks are reached through a static class, so the recorder would outlive this
        // test if the finally block didn't remove it, even after a failed assert.
        Tandrel.Engine.Logging.Log.AddSink(errors);
        try
        {
            var completed = 0;
            ValueTo(1, 0.5f).SetEase(Ease.Linear).WhenStarted(() => throw new InvalidOperationException("handler broke")).WhenCompleted(() => completed++);

            Run(0.5);

            Assert.Equal((1f, 1), (_value, completed));
            // Looks for the text among all lines instead of expecting a single one, since other
            // code may log while the sink is attached.
            Assert.Contains(errors.Lines, line => line.Contains("handler broke", StringComparison.Ordinal));
        }
        finally
        {
            Tandrel.Engine.Logging.Log.RemoveSink(errors);
        }
    }

    /// <summary>
    /// Uses a concurrent queue because entries can arrive from other threads while the test reads
    /// them. It keeps just the message, so the exception's text has to be part of that message for
    /// the test to pass.
    /// </summary>
    private sealed class ErrorRecorder : Tandrel.Engine.Logging.ILogSink
    {
        public System.Collections.Concurrent.ConcurrentQueue<string> Lines { get; } = new();

        public bool WantsDebug => false;

        public void Write(in Tandrel.Engine.Logging.LogEntry entry) => Lines.Enqueue(entry.Message);
    }

    [Fact]
    public void A_tween_ending_in_a_frame_holds_back_none_of_the_tweens_after_it()
    {
        float b = 0, c = 0;
        // Lasts half a frame and is created first, so it ends in the very frame in which the next
        // tween must still move. Removing an entry while walking a list can skip its neighbour; b
        // would then stay at 0 instead of 0.1.
        ValueTo(1, 0.05f);
        Tweening.To(() => b, v => b = v, 1, 1, _manager).SetEase(Ease.Linear);

        Run(0.1);
        Tweening.To(() => c, v => c = v, 1, 1, _manager);

        Assert.Equal(0.1f, b, 4);
        // The two are the tweens of b and c; the one that ended has left the count.
        Assert.Equal(2, _manager.ActiveCount);
    }

    [Fact]
    public void Complete_before_the_start_delay_ends_still_completes()
    {
        var completed = 0;
        var tween = ValueTo(2, 1).SetDelay(5).WhenCompleted(() => completed++);

        // No frame has run, so the whole five-second delay is still ahead. Complete skips it and
        // goes straight to the end value and the completed handler.
        tween.Complete();

        Assert.Equal(2, _value);
        Assert.Equal(1, completed);
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void Sequence_appends_joins_intervals_and_callbacks_on_one_time_line()
    {
        float a = 0, b = 0;
        var log = new List<string>();
        // Join starts b together with a, and the interval follows the longer of the two. a runs 0
        // to 1, b 0 to 2, the interval 2 to 2.5, and the callback sits at 2.5.
        var seq = Tweening.Sequence(_manager)
            .Append(Tweening.To(() => a, v => a = v, 1, 1, _manager).SetEase(Ease.Linear))
            .Join(Tweening.To(() => b, v => b = v, 1, 2, _manager).SetEase(Ease.Linear))
            .AppendInterval(0.5f)
            .AppendCallback(() => log.Add("callback"));
        seq.WhenCompleted(() => log.Add("complete"));

        Assert.Equal(2.5f, seq.Duration, 4);
        Run(1);
        Assert.Equal(1, a, 4);
        Assert.Equal(0.5f, b, 4);
        // Stops at 2.4 s, one frame before the callback. In the next frame the callback must run
        // before the sequence's own completed handler.
        Run(1.4);
        Assert.Empty(log);
        Run(0.1);
        Assert.Equal(new[] { "callback", "complete" }, log);
        Assert.Equal(0, _manager.ActiveCount);
    }

    [Fact]
    public void A_delayed_tween_in_a_sequence_waits_its_delay_after_its_place()
    {
        _value = 0;
        var seq = Tweening.Sequence(_manager)
            .AppendInterval(0.5f)
            .Append(ValueTo(1, 1).SetEase(Ease.Linear).SetDelay(0.5f));

        // The nested tween's delay counts towards the length: 0.5 interval + 0.5 delay + 1 run =
        // 2. The value therefore starts to move at 1 s and is halfway at 1.5 s.
        Assert.Equal(2f, seq.Duration, 4);
        Run(1);
        Assert.Equal(0, _value);
        Run(0.5);
        Assert.Equal(0.5f, _value, 4);
        Run(0.5);
        Assert.Equal(1, _value);
        Assert.False(seq.IsActive);
    }

    [Fact]
    public void Join_insert_prepend_and_inserted_callbacks_place_items_on_the_time_line()
    {
        float a = 0, b = 0, c = 0;
        var calls = 0;
        // Before the prepend, a runs 1 to 2, b 1 to 3 and c 0.5 to 1.5, with the callback at 4.
        // The callback lies beyond every tween and so sets the length. Afterwards a runs 1.5 to
        // 2.5, b 1.5 to 3.5 and c 1 to 2.
        var seq = Tweening.Sequence(_manager)
            .AppendInterval(1)
            .Append(Tweening.To(() => a, v => a = v, 1, 1, _manager).SetEase(Ease.Linear))
            .Join(Tweening.To(() => b, v => b = v, 1, 2, _manager).SetEase(Ease.Linear))
            .Insert(0.5f, Tweening.To(() => c, v => c = v, 1, 1, _manager).SetEase(Ease.Linear))
            .InsertCallback(4, () => calls++)
            .PrependInterval(0.5f);

        // Everything moved by half a second, the callback too: b ends at 3.5, the callback at 4.5.
        Assert.Equal(4.5f, seq.Duration, 4);
        Run(1.5);
        Assert.Equal(0, a, 4);
        Assert.Equal(0, b, 4);
        Assert.Equal(0.5f, c, 4);
        Run(0.5);
        Assert.Equal(0.5f, a, 4);
        Assert.Equal(0.25f, b, 4);
        Assert.Equal(1f, c, 4);
        Run(1.5);
        Assert.Equal((1f, 1f, 0), (a, b, calls));
        Run(1);
        Assert.Equal(1, calls);
        Assert.False(seq.IsActive);
    }

    [Fact]
    public void Only_a_fresh_tween_joins_a_sequence_and_a_started_sequence_stays_as_built()
    {
        var seq = Tweening.Sequence(_manager).Append(ValueTo(1, 1));
        var started = ValueTo(2, 1);
        // One frame starts both seq and the lone tween; from then on neither can be nested, and
        // seq can't be extended.
        Run(0.1);

        Assert.Throws<InvalidOperationException>(() => Tweening.Sequence(_manager).Append(started));
        Assert.Throws<InvalidOperationException>(() => Tweening.Sequence(_manager).Append(seq));
        // inner is fresh, so the refusal can come only from adding it to itself.
        var inner = Tweening.Sequence(_manager);
        Assert.Throws<InvalidOperationException>(() => inner.Append(inner));
        Assert.Throws<InvalidOperationException>(() => seq.Append(ValueTo(3, 1)));
        Assert.Throws<InvalidOperationException>(() => seq.AppendInterval(1));
        Assert.Throws<InvalidOperationException>(() => seq.PrependInterval(1));
        Assert.Throws<InvalidOperationException>(() => seq.AppendCallback(() => { }));
    }

    [Fact]
    public void A_nested_tween_runs_only_on_its_sequences_time_and_loops_at_most_its_count()
    {
        _value = 0;
        var nested = ValueTo(1, 1).SetEase(Ease.Linear).SetLoops(-1);
        // An endless tween would give its sequence no end, so inside one it counts as a single
        // run: 1 s interval + 1 s = 2.
        var seq = Tweening.Sequence(_manager).AppendInterval(1).Append(nested);

        // Once nested, the tween no longer counts by itself; only the sequence does. If the
        // manager also moved it, it would run during the interval and the value at 1 s wouldn't be
        // 0.
        Assert.Equal(1, _manager.ActiveCount);
        Assert.Equal(2f, seq.Duration, 4);
        Run(1);
        Assert.Equal(0, _value);
        Run(1);
        Assert.Equal(1, _value);
        Assert.False(seq.IsActive);
    }

    [Fact]
    public void A_yoyo_sequence_plays_its_tweens_and_callbacks_backwards_on_the_way_back()
    {
        _value = 0;
        var calls = 0;
        var seq = Tweening.Sequence(_manager)
            .Append(ValueTo(1, 1).SetEase(Ease.Linear))
            .InsertCallback(0.5f, () => calls++)
            .SetLoops(2, LoopType.Yoyo);

        // The way forward passes the callback at 0.5 s. The way back passes it again at 1.5 s, so
        // at 1.7 s there are two calls and the value is 1 - 0.7 = 0.3.
        Run(1);
        Assert.Equal((1f, 1), (_value, calls));
        Run(0.7);
        Assert.Equal(0.3f, _value, 4);
        Assert.Equal(2, calls);
        Run(0.3);
        Assert.Equal(0, _value);
        Assert.False(seq.IsActive);
    }

    [Fact]
    public void A_tween_of_no_length_lands_on_its_end_in_its_first_frame()
    {
        _value = 3;
        var completed = 0;
        // With a length of 0 there is no share of time to compute, so the first frame must write
        // the end value directly and complete once.
        ValueTo(5, 0).WhenCompleted(() => completed++);

        Run(0.1);

        Assert.Equal((5f, 1), (_value, completed));
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 1)]
    [InlineData(3, 3)]
    public void A_loop_count_of_zero_runs_once(int loops, int runs)
    {
        var steps = 0;
        var tween = ValueTo(1, 1).SetLoops(loops).WhenStepCompleted(() => steps++);

        // Five seconds outlast the longest case of three, so extra runs would show up in the step
        // count.
        Run(5);

        Assert.Equal(runs, steps);
        Assert.False(tween.IsActive);
    }

    /// <summary>
    /// Whole turns are taken off until the rest lies in range: 190 becomes -170, and from 350 to 10
    /// the -340 becomes 20. A half turn is always given as +180, even when asked for as -180.
    /// </summary>
    [Theory]
    [InlineData(0f, 180f, 180f)]
    [InlineData(0f, -180f, 180f)]
    [InlineData(0f, 540f, 180f)]
    [InlineData(0f, 190f, -170f)]
    [InlineData(0f, -190f, 170f)]
    [InlineData(350f, 10f, 20f)]
    public void The_shortest_turn_lies_above_minus_180_and_up_to_180(float from, float to, float turn)
    {
        Assert.Equal(turn, Tweening.ShortestTurn(from, to), 3);
    }

    [Fact]
    public void Rotating_beyond_a_turn_goes_the_whole_way_as_written()
    {
        var node = new UiNode("n");
        _manager.MakeCurrent();
        // FastBeyond360 keeps the written angle. The default mode would find 720 to be no turn at
        // all from 0, as the test of fast rotation shows.
        node.RotateTo(720, 1, RotateMode.FastBeyond360).SetEase(Ease.Linear);

        Run(0.5);
        Assert.Equal(360, node.Rotation, 3);
        Run(0.5);
        Assert.Equal(720, node.Rotation, 3);
    }

    [Fact]
    public void Zero_length_sequence_with_a_delay_is_a_timer_and_loops_run_the_callback_each_time()
    {
        var calls = 0;
        var timer = Tweening.Sequence(_manager).AppendCallback(() => calls++).SetDelay(0.5f).SetLoops(3);

        Run(0.4);
        Assert.Equal(0, calls);
        // The delay is spent once, before the first loop, not between loops. The three loops have
        // no length, so all of them run in the frame that ends the delay.
        Run(0.1);
        Assert.Equal(3, calls);
        Assert.False(timer.IsActive);
    }

    [Fact]
    public void Restart_loops_of_a_sequence_rewind_its_tweens_to_their_start_values()
    {
        _value = 0;
        var steps = new List<float>();
        // One loop lasts 1.5 s. The step handler must see the value before the rewind, hence 1
        // both times.
        var seq = Tweening.Sequence(_manager)
            .Append(ValueTo(1, 1).SetEase(Ease.Linear))
            .AppendInterval(0.5f)
            .SetLoops(2)
            .WhenStepCompleted(() => steps.Add(_value));

        // 0.1 s into the second loop the value is 0.1, which needs the nested tween put back to
        // its start of 0; otherwise it would still stand at 1.
        Run(1.6);
        Assert.Equal(0.1f, _value, 3);
        Run(1.4);
        Assert.Equal(new[] { 1f, 1f }, steps);
        Assert.False(seq.IsActive);
    }

    [Fact]
    public void Restart_plays_again_from_the_start_with_the_delay()
    {
        var completes = 0;
        var tween = ValueTo(1, 1).SetDelay(0.5f).SetEase(Ease.Linear).WhenCompleted(() => completes++);
        Run(1);
        Assert.Equal(0.5f, _value, 4);

        // Restart writes the start value at once, with no frame in between, and the delay has to
        // pass again. The first run was cut off halfway, so only the second one completes.
        tween.Restart();
        Assert.Equal(0, _value);
        Run(0.5);
        Assert.Equal(0, _value);
        Run(1);
        Assert.Equal(1, _value);
        Assert.Equal(1, completes);
    }

    [Fact]
    public void Nested_callbacks_run_on_complete_of_a_playing_timer_but_not_of_a_rewound_one()
    {
        var ran = 0;
        var playing = Tweening.Sequence(_manager).AppendCallback(() => ran++).SetDelay(10);
        // Restart leaves the timer playing, so completing it runs the callback even with the
        // ten-second delay still ahead. After Rewind the same kill leaves the count at 1.
        playing.Restart();
        playing.Kill(complete: true);
        Assert.Equal(1, ran);

        var rewound = Tweening.Sequence(_manager).AppendCallback(() => ran++).SetDelay(10);
        rewound.Rewind();
        rewound.Kill(complete: true);
        Assert.Equal(1, ran);
    }

    [Fact]
    public void Completing_a_pending_timer_of_several_loops_runs_its_callback_once()
    {
        var ran = 0;
        var completed = 0;
        var timer = Tweening.Sequence(_manager).AppendCallback(() => ran++).SetDelay(2).SetLoops(3).WhenCompleted(() => completed++);
        Run(0.5);

        timer.Restart();
        // Reaching the end by time would run the callback once for each of the three loops, but
        // jumping there from within the delay runs it once in all.
        timer.Kill(complete: true);

        Assert.Equal(1, ran);
        Assert.Equal(1, completed);
    }

    [Theory]
    // A list of timers is cleared by the job one of them runs: restarted and killed with completion,
    // or rewound and killed with completion.
    // The same for a sequence that waits a second before its callback.
    [InlineData(true, 0f)]
    [InlineData(false, 0f)]
    [InlineData(true, 1f)]
    [InlineData(false, 1f)]
    public void A_timer_cleared_from_its_own_callback_runs_and_completes_once(bool restart, float wait)
    {
        var ran = 0;
        var completed = 0;
        // Declared before it is built because the callback refers to it. The callback runs only
        // when frames do, so the variable is set by then.
        Sequence? timer = null;
        timer = Tweening.Sequence(_manager).AppendInterval(wait).AppendCallback(() =>
        {
            // Counted before the calls below re-enter the sequence, so a callback run again from
            // inside itself would show as 2.
            ran++;
            if (restart)
                timer!.Restart();
            else
                timer!.Rewind();
            timer.Kill(complete: true);
        }).AppendInterval(wait).SetDelay(0.5f).WhenCompleted(() => completed++);

        // The longest case takes 0.5 + 1 + 1 = 2.5 s, so three seconds would also reveal a late
        // second completion.
        Run(3);

        Assert.Equal(1, ran);
        Assert.Equal(1, completed);
        Assert.False(timer.IsActive);
    }

    [Fact]
    public void Kill_by_target_stops_every_tween_of_that_target()
    {
        var node = new UiNode("n");
        var group = node.AddComponent<UiGroup>();
        _manager.MakeCurrent();
        node.MoveAnchoredTo(new Vector2(100, 0), 1);
        node.ScaleTo(new Vector2(2, 2), 1);
        group.FadeTo(0, 1);

        // The move and the scale have the node as target, but the fade's target is the group
        // component. So two tweens are killed, and the fade still runs to 0.
        Assert.Equal(2, _manager.Kill(node));
        Run(1);

        Assert.Equal(Vector2.Zero, node.AnchoredPosition);
        Assert.Equal(0, group.Alpha);
    }

    /// <summary>
    /// The end is the start plus the shortest turn and isn't wrapped into 0 to 360: from 350 to 10
    /// it is 350 + 20 = 370, and from 10 to 350 it is 10 - 20 = -10.
    /// </summary>
    [Theory]
    [InlineData(0f, -90f, -90f)]
    [InlineData(350f, 10f, 370f)]
    [InlineData(10f, 350f, -10f)]
    [InlineData(0f, 720f, 0f)]
    public void Fast_rotation_takes_the_short_way(float from, float to, float expectedEnd)
    {
        var node = new UiNode("n") { Rotation = from };
        _manager.MakeCurrent();
        node.RotateTo(to, 1);

        Run(1);

        Assert.Equal(expectedEnd, node.Rotation, 3);
    }

    [Fact]
    public void Shake_stays_within_its_strength_and_ends_where_it_began()
    {
        var node = new UiNode("n") { AnchoredPosition = new Vector2(10, 20) };
        _manager.MakeCurrent();
        node.ShakePosition(1, new Vector2(20, 0), vibrato: 100, randomness: 80);
        var maxX = 0f;
        // Nine frames watch the shake under way and the tenth ends it. Y has no strength and must
        // stay at 20, whatever directions are picked.
        for (var i = 0; i < 9; i++)
        {
            Run(0.1);
            maxX = Math.Max(maxX, Math.Abs(node.AnchoredPosition.X - 10));
            Assert.Equal(20, node.AnchoredPosition.Y, 4);
        }
        Run(0.1);

        // The lower bound proves the node moved at all; the upper one is the strength with a
        // little room for rounding.
        Assert.InRange(maxX, 0.5f, 20.01f);
        Assert.Equal(new Vector2(10, 20), node.AnchoredPosition);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_shake_without_randomness_swings_back_and_forth_on_one_line_fading_when_asked(bool fadeOut)
    {
        var node = new UiNode("n") { AnchoredPosition = new Vector2(10, 20) };
        _manager.MakeCurrent();
        // Ten swings in a second and a last move home: the i-th swing peaks at (i + 1) / 11 s.
        var shake = node.ShakePosition(1, new Vector2(20, 0), vibrato: 10, randomness: 0, fadeOut: fadeOut);
        var peaks = new List<float>();
        for (var i = 0; i < 10; i++)
        {
            // Goto lands on each peak exactly, which frames of 0.1 s would miss.
            shake.Goto((i + 1) / 11f);
            Assert.Equal(20, node.AnchoredPosition.Y, 3);
            peaks.Add(node.AnchoredPosition.X - 10);
        }

        Assert.InRange(Math.Abs(peaks[0]), 0.5f, 20.001f);
        for (var i = 1; i < 10; i++)
        {
            // When fading, swing i keeps (10 - i) tenths of the first peak: nine tenths for i = 1
            // and one tenth for i = 9.
            var share = fadeOut ? (10 - i) / 10f : 1f;
            // The first swing may go either way, so the signs are taken from it: odd swings point
            // against it, even ones with it. A fading first peak of 20 gives -20 · 0.7 = -14 at i
            // = 3.
            Assert.Equal(-Math.Sign(peaks[0]) * (i % 2 == 0 ? -1 : 1) * Math.Abs(peaks[0]) * share, peaks[i], 2);
        }
        shake.Goto(1);
        Assert.Equal(new Vector2(10, 20), node.AnchoredPosition);
    }

    [Fact]
    public void Shakes_from_managers_built_alike_follow_the_same_path()
    {
        // Each call builds its own manager and makes it current before the shake is created. The
        // equal points show that the random directions depend on the manager and not on how many
        // shakes ran before.
        Vector2 PathPoint()
        {
            var manager = new TweenManager();
            manager.MakeCurrent();
            var node = new UiNode("n");
            node.ShakePosition(1, new Vector2(20, 20)).Goto(0.3f);
            return node.AnchoredPosition;
        }

        Assert.Equal(PathPoint(), PathPoint());
    }

    [Fact]
    public void Text_reveal_writes_over_what_the_text_showed_and_ends_on_the_end_text_alone()
    {
        var text = new UiNode("t").AddComponent<UiText>();
        text.Text = "0123456789";
        _manager.MakeCurrent();
        text.RevealText("abcdefghij", 1).SetEase(Ease.Linear);

        Run(0.5);
        // Half of the ten new characters are written over the first five old ones, and the rest of
        // the old text stays visible until the end.
        Assert.Equal("abcde56789", text.Text);
        Run(0.5);
        Assert.Equal("abcdefghij", text.Text);

        text.RevealText("xyz", 0);
        Run(0.1);
        Assert.Equal("xyz", text.Text);

        // Half of two characters is one, so "H" covers the "x" of "xyz". The "z" beyond the new
        // text goes only when the tween ends.
        text.RevealText("Hi", 1).SetEase(Ease.Linear);
        Run(0.5);
        Assert.Equal("Hyz", text.Text);
        Run(0.5);
        Assert.Equal("Hi", text.Text);
    }

    [Fact]
    public void Text_reveal_shows_a_growing_prefix_of_whole_characters()
    {
        var text = new UiNode("t").AddComponent<UiText>();
        _manager.MakeCurrent();
        // "กำ" is one text element: the vowel never shows without its consonant.
        var end = new string('a', 39) + "กำ";
        text.RevealText(end, 2).SetEase(Ease.Linear);

        // The end text has 41 chars but 40 text elements, and the reveal counts elements: 20 at
        // half time, 38 at 1.9 s, and the pair appears whole at the end.
        Run(1);
        Assert.Equal(20, text.Text.Length);
        Run(0.9);
        Assert.Equal(38, text.Text.Length);
        Run(0.1);
        Assert.Equal(end, text.Text);
    }

    [Fact]
    public void Tweens_on_the_main_loop_follow_the_frame_clock()
    {
        var loop = new MainLoop();
        var manager = new TweenManager();
        // Once attached, the manager is updated by the loop, so nothing here calls Update. At 30
        // frames a second, 15 frames are half a second.
        manager.Attach(loop);
        var backend = new HeadlessBackend(loop, 30);
        var value = 0f;
        Tweening.To(() => value, v => value = v, 1, 1, manager).SetEase(Ease.Linear);

        backend.Run(15);
        Assert.Equal(0.5f, value, 4);
        backend.Run(15);
        Assert.Equal(1f, value);
    }
}
