/*
 * Checks how AnimationState advances time, reports the end of a play and poses a skeleton. The
 * tests build a fresh state from small JSON animations laid over the shared fixture, set one on
 * track 0 and step it with Update, which raises Complete. Apply is a separate step that writes the
 * pose for the current time into a Skeleton made from the same data. The last test covers the
 * calls SetAnimation refuses.
 */
using Tandrel.Engine.Media.Skeletons;

namespace Tandrel.Engine.Tests.Media.Skeletons;

public class AnimationStateTests
{
    /// <summary>A one-second turn of the root and an animation with no keys.</summary>
    private static AnimationState State() => new(SkeletonFixture.WithAnimations("""
        "turn": { "bones": { "root": { "rotate": [ { "time": 0, "angle": 0 }, { "time": 1, "angle": 90 } ] } } },
        "empty": { },
        "half": { "bones": { "root": { "rotate": [ { "time": 0.5, "angle": 10 } ], "scale": [ { "time": 0.25 } ] } } }
        """));

    /// <summary>Steps of 1/8 s (exact in binary) for the given time; the track time at each completion, in order.</summary>
    private static List<float> Run(AnimationState state, float seconds)
    {
        var events = new List<float>();
        state.Complete += entry => events.Add(entry.TrackTime);
        // The cast drops any part step: 3.05 s runs 24 steps and stops at exactly 3 s, while 0.9 s
        // runs 7 and stops at 0.875 s, short of a one-second end.
        for (var i = 0; i < (int)(seconds / 0.125f); i++)
            state.Update(0.125f);
        return events;
    }

    /// <summary>
    /// The expected numbers are track times, which already include the pace and run on across loops
    /// instead of wrapping. At pace 2, sixteen steps of 0.125 s reach 4 and so cross four ends.
    /// </summary>
    [Theory]
    [InlineData("turn", false, 1f, 3f, "1")]            // once, when the end is reached
    [InlineData("turn", false, 1f, 0.9f, "")]
    [InlineData("turn", true, 1f, 3.05f, "1 2 3")]      // each loop
    [InlineData("turn", false, 0.5f, 1.9f, "")]         // at half pace a second takes two
    [InlineData("turn", false, 0.5f, 2.05f, "1")]
    [InlineData("turn", true, 2f, 2.05f, "1 2 3 4")]
    [InlineData("turn", false, 0f, 5f, "")]             // frozen: never ends
    [InlineData("half", true, 1f, 1.6f, "0.5 1 1.5")]  // the longest timeline makes the animation's length
    [InlineData("empty", false, 1f, 1f, "0.125")]         // an empty animation ends as soon as time moves
    [InlineData("empty", false, 0f, 1f, "")]
    public void Completion_comes_at_each_end_of_a_play_at_the_tracks_pace(string animation, bool loop, float timeScale, float seconds, string expected)
    {
        var state = State();
        state.TimeScale = timeScale;
        state.SetAnimation(0, animation, loop);

        var events = Run(state, seconds);

        Assert.Equal(expected, string.Join(" ", events.Select(e => e.ToString(System.Globalization.CultureInfo.InvariantCulture))));
    }

    /// <summary>
    /// One update of 3.5 s crosses the ends at 1, 2 and 3 but raises a single Complete; the
    /// animation time still wraps, to 3.5 − 3 = 0.5.
    /// </summary>
    [Fact]
    public void A_long_frame_past_several_loops_tells_of_them_once()
    {
        var state = State();
        state.SetAnimation(0, "turn", true);
        var events = 0;
        state.Complete += _ => events++;

        state.Update(3.5f);

        Assert.Equal(1, events);
        Assert.Equal(0.5f, state.Current!.AnimationTime, 4);
    }

    [Fact]
    public void A_handler_may_start_the_animation_again_and_it_plays_from_the_beginning()
    {
        var state = State();
        var skeleton = new Skeleton(state.Data);
        state.SetAnimation(0, "turn", false);
        var plays = 0;
        state.Complete += _ =>
        {
            // Replaces the current entry while its own Complete is being raised. The third
            // completion starts nothing, so the last play stays held at its end and must not
            // report again in the steps left over.
            if (++plays < 3)
                state.SetAnimation(0, "turn", false);
        };

        for (var i = 0; i < 35; i++)
            state.Update(0.1f);
        state.Apply(skeleton);

        Assert.Equal(3, plays);
        Assert.Equal(90, skeleton.Bones[0].Rotation, 3);
        Assert.Equal(1f, state.Current!.AnimationTime);
    }

    [Fact]
    public void Applying_poses_bones_from_the_setup_pose_so_a_second_apply_changes_nothing()
    {
        var state = State();
        var skeleton = new Skeleton(state.Data);
        state.SetAnimation(0, "turn", false);
        state.Update(0.5f);

        state.Apply(skeleton);
        // If Apply added to the pose already there, this second call would give 90 instead of 45.
        state.Apply(skeleton);

        Assert.Equal(45, skeleton.Bones[0].Rotation, 3);
    }

    [Fact]
    public void A_bone_the_next_animation_does_not_key_goes_back_to_its_setup_pose()
    {
        var state = State();
        var skeleton = new Skeleton(state.Data);
        state.SetAnimation(0, "turn", false);
        state.Update(0.5f);
        state.Apply(skeleton);

        // No Update follows, so the reset to 0 has to come from Apply itself, not from time moving
        // on.
        state.SetAnimation(0, "empty", false);
        state.Apply(skeleton);

        Assert.Equal(0, skeleton.Bones[0].Rotation);
    }

    /// <summary>
    /// Each case has one fault only: an unknown name on the valid track, then a known name on track
    /// 1.
    /// </summary>
    [Theory]
    [InlineData(0, "walk", "no animation \"walk\"")]
    [InlineData(1, "turn", "only track 0")]
    public void Only_a_known_animation_on_track_0_can_be_set(int track, string name, string reason)
    {
        var error = Assert.Throws<ArgumentException>(() => State().SetAnimation(track, name, false));

        Assert.Contains(reason, error.Message);
    }
}
