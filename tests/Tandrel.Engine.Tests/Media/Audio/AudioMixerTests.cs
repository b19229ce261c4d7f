/*
 * Checks what the audio mixer writes to its stereo output and how its sources change state while
 * it does. Most tests give a source a tiny clip, start it, pull a few frames and compare them
 * value by value. Playback moves forward only when frames are pulled, either by calling Mix
 * directly or through a simulated output advanced by a time span, so the order of the calls
 * decides each result. Streamed clips are stood in for by callbacks that count or replay their
 * data.
 */
using Tandrel.Engine.Media.Audio;

namespace Tandrel.Engine.Tests.Media.Audio;

public sealed class AudioMixerTests
{
    /// <summary>
    /// At 1000 frames per second one output frame lasts 1 ms, and a clip of this rate yields one of
    /// its frames per output frame.
    /// </summary>
    private const int Rate = 1000;

    private static (AudioMixer Mixer, AudioSource Source) OneSource(float[] samples, int clipRate = Rate, int channels = 1)
    {
        var mixer = new AudioMixer(Rate);
        var source = mixer.CreateSource("test");
        source.Clip = AudioClip.Create("clip", samples, channels, clipRate);
        return (mixer, source);
    }

    /// <summary>The left channel of the next frames.</summary>
    private static float[] Left(AudioMixer mixer, int frames)
    {
        // Output is interleaved stereo with two values per frame. Each call continues where the
        // last one stopped, so consecutive calls read consecutive stretches of sound.
        var output = new float[frames * 2];
        mixer.Mix(output);
        return Enumerable.Range(0, frames).Select(i => output[2 * i]).ToArray();
    }

    [Theory]
    [InlineData(1.0f, 1.0f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0.0f, 0.0f)]
    [InlineData(3.0f, 1.0f)]   // above full volume is full volume
    [InlineData(-1f, 0.0f)]
    public void A_sine_plays_with_its_amplitude_scaled_by_the_volume(float volume, float expectedPeak)
    {
        var output = new SimulatedAudioOutput { Capture = new List<float>() };
        var mixer = new AudioMixer(44100);
        output.Attach(mixer);
        var source = mixer.CreateSource("sine");
        source.Clip = AudioClip.Create("sine", SoundFiles.Sine(0.5), 1, 44100);
        source.Volume = volume;
        source.Play();

        output.Advance(0.25);

        Assert.Equal(expectedPeak, SoundFiles.Peak(output.Capture), 3);
        var left = output.Capture.Where((_, i) => i % 2 == 0).ToList();
        // At zero volume the output is silent and has no crossings to count. Otherwise 440 Hz
        // crosses zero about 880 times per second, so volume must not alter the pitch.
        if (expectedPeak > 0)
            Assert.InRange(SoundFiles.CrossingsPerSecond(left, 44100), 870, 890);
    }

    [Fact]
    public void A_clip_plays_its_frames_once_then_the_source_stops()
    {
        var (mixer, source) = OneSource(new[] { 0.1f, 0.2f, 0.3f });
        source.Play();

        Assert.True(source.IsPlaying);
        // Asks for two frames more than the clip has; the rest of the buffer must be silence, and
        // the source stops during this mix.
        Assert.Equal(new[] { 0.1f, 0.2f, 0.3f, 0f, 0f }, Left(mixer, 5));
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void A_looping_clip_starts_over_without_a_gap()
    {
        var (mixer, source) = OneSource(new[] { 0.1f, 0.2f, 0.3f });
        source.Loop = true;
        source.Play();

        // Seven frames wrap a clip of three frames twice, and no silent frame appears at either
        // seam.
        Assert.Equal(new[] { 0.1f, 0.2f, 0.3f, 0.1f, 0.2f, 0.3f, 0.1f }, Left(mixer, 7));
        Assert.True(source.IsPlaying);
    }

    [Fact]
    public void A_delayed_play_is_silent_for_its_delay_and_counts_as_playing()
    {
        var (mixer, source) = OneSource(new[] { 0.5f, 0.5f });
        // 0.003 s is 3 frames at this rate. The first mix takes two of them and the second starts
        // with the last one, so the remaining delay must be kept between mixes.
        source.PlayDelayed(0.003);

        Assert.Equal(new[] { 0f, 0f }, Left(mixer, 2));
        Assert.True(source.IsPlaying);
        Assert.Equal(new[] { 0f, 0.5f, 0.5f, 0f }, Left(mixer, 4));
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void A_pause_holds_the_place_and_still_counts_as_playing_until_resumed()
    {
        var (mixer, source) = OneSource(new[] { 0.1f, 0.2f, 0.3f, 0.4f });
        source.Play();
        Assert.Equal(new[] { 0.1f, 0.2f }, Left(mixer, 2));

        source.Pause();
        // Pulling frames during the pause shows that the position stands still: after resuming,
        // the next sample is 0.3.
        Assert.Equal(new[] { 0f, 0f, 0f }, Left(mixer, 3));
        Assert.True(source.IsPlaying);
        Assert.True(source.IsPaused);

        source.UnPause();
        Assert.Equal(new[] { 0.3f, 0.4f, 0f }, Left(mixer, 3));
    }

    [Fact]
    public void Stop_silences_at_once_and_play_starts_from_the_beginning()
    {
        var (mixer, source) = OneSource(new[] { 0.1f, 0.2f, 0.3f });
        source.Play();
        // The result is dropped; the call only moves the source off the beginning, so that the
        // later restart can be told from a resume.
        Left(mixer, 2);

        source.Stop();
        // Checked before any further mix, because stopping must not wait for the next pull of
        // frames.
        Assert.False(source.IsPlaying);
        Assert.Equal(new[] { 0f }, Left(mixer, 1));

        source.Play();
        Assert.Equal(new[] { 0.1f, 0.2f }, Left(mixer, 2));
    }

    [Fact]
    public void A_clip_of_half_the_rate_lasts_as_long_in_time()
    {
        // 4 frames at 500 Hz are 8 ms: 8 frames of output at 1000 Hz, between the clip's samples in the middle.
        var (mixer, source) = OneSource(new[] { 0f, 0.2f, 0.4f, 0.6f }, clipRate: 500);
        source.Play();

        var left = Left(mixer, 10);

        // Each output frame advances half a clip frame, and odd frames get the mean of two
        // neighbours, such as 0.1 between 0 and 0.2. At position 3.5 no next sample exists, so 0.6
        // is held once more before the silence.
        Assert.Equal(new[] { 0f, 0.1f, 0.2f, 0.3f, 0.4f, 0.5f, 0.6f, 0.6f, 0f, 0f }, left.Select(v => MathF.Round(v, 4)));
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void A_stereo_clip_of_another_rate_keeps_each_side_between_its_own_samples()
    {
        var (mixer, source) = OneSource(new[] { 0f, 0f, 0.4f, -0.4f }, clipRate: 500, channels: 2);
        source.Play();

        var output = new float[6];
        mixer.Mix(output);

        // The middle frame lies halfway between the clip's two frames, taken per channel: (0 +
        // 0.4) / 2 = 0.2 on the left and -0.2 on the right. Blending neighbouring array values
        // instead would mix the sides.
        Assert.Equal(new[] { 0f, 0f, 0.2f, -0.2f, 0.4f, -0.4f }, output.Select(v => MathF.Round(v, 4)));
    }

    /// <summary>
    /// Zero, a negative delay and NaN all count as no delay, so the first output frame already
    /// carries the sample.
    /// </summary>
    [Theory]
    [InlineData(0.0)]
    [InlineData(-1.0)]
    [InlineData(double.NaN)]
    public void A_play_delayed_by_nothing_starts_at_once(double delay)
    {
        var (mixer, source) = OneSource(new[] { 0.5f });
        source.PlayDelayed(delay);

        Assert.Equal(new[] { 0.5f }, Left(mixer, 1));
    }

    [Fact]
    public void A_streamed_stereo_clip_keeps_its_sides()
    {
        var given = false;
        // The stream holds a single stereo frame. The reader returns the number of values written,
        // so that frame counts as 2, and the following 0 signals the end. The rewind callback
        // makes the frame available again.
        var clip = AudioClip.CreateStreamed("s", 1, 2, Rate, (buffer, offset, count) =>
        {
            if (given)
                return 0;
            given = true;
            (buffer[offset], buffer[offset + 1]) = (0.3f, -0.3f);
            return 2;
        }, _ => given = false);
        var mixer = new AudioMixer(Rate);
        var source = mixer.CreateSource("s");
        source.Clip = clip;
        source.Play();

        var output = new float[4];
        mixer.Mix(output);

        Assert.Equal(new[] { 0.3f, -0.3f, 0f, 0f }, output);
    }

    [Fact]
    public void Mono_plays_on_both_sides_and_stereo_keeps_its_sides()
    {
        var mixer = new AudioMixer(Rate);
        var mono = mixer.CreateSource("mono");
        mono.Clip = AudioClip.Create("mono", new[] { 0.25f }, 1, Rate);
        var stereo = mixer.CreateSource("stereo");
        stereo.Clip = AudioClip.Create("stereo", new[] { 0.5f, -0.5f }, 2, Rate);
        mono.Play();
        stereo.Play();

        var output = new float[2];
        mixer.Mix(output);

        // Sources are summed per side: 0.25 + 0.5 on the left and 0.25 - 0.5 on the right.
        Assert.Equal(new[] { 0.75f, -0.25f }, output);
    }

    [Fact]
    public void Loud_sources_together_are_held_to_full_scale()
    {
        var mixer = new AudioMixer(Rate);
        for (var i = 0; i < 3; i++)
        {
            var source = mixer.CreateSource("s" + i);
            source.Clip = AudioClip.Create("c", new[] { 0.9f }, 1, Rate);
            source.Play();
        }

        // The sum would be 3 × 0.9 = 2.7, which is limited to 1.
        Assert.Equal(new[] { 1f }, Left(mixer, 1));
    }

    [Fact]
    public void A_removed_source_plays_no_more_and_cannot_start_again()
    {
        var (mixer, source) = OneSource(new[] { 0.5f, 0.5f });
        source.Play();
        source.Remove();
        // Playing a removed source must have no effect and must not throw.
        source.Play();

        Assert.False(source.IsPlaying);
        Assert.Equal(0, mixer.SourceCount);
        Assert.Equal(new[] { 0f }, Left(mixer, 1));
    }

    [Fact]
    public void A_streamed_clip_is_read_in_pieces_and_rewound_for_each_play()
    {
        var position = 0;
        var rewinds = 0;
        // Rising values, all different, reveal any piece that is skipped, repeated or read out of
        // order.
        var data = Enumerable.Range(1, 5000).Select(i => i / 10000f).ToArray();
        var clip = AudioClip.CreateStreamed("stream", data.Length, 1, Rate, (buffer, offset, count) =>
        {
            var n = Math.Min(count, data.Length - position);
            Array.Copy(data, position, buffer, offset, n);
            position += n;
            return n;
        }, _ => { position = 0; rewinds++; });
        var mixer = new AudioMixer(Rate);
        var source = mixer.CreateSource("s");
        source.Clip = clip;
        source.Play();

        // One frame more than the 5000 in the clip, so the source runs past the end and stops
        // before it is played again.
        var first = Left(mixer, 5001);
        source.Play();
        var again = Left(mixer, 3);

        Assert.Equal(data, first[..5000]);
        Assert.Equal(0f, first[5000]);
        Assert.Equal(data[..3], again);
        // One rewind per play, the first included; reaching the end adds none.
        Assert.Equal(2, rewinds);
    }

    [Fact]
    public void An_ended_mixer_stops_its_sources_and_lets_their_clips_go_once()
    {
        var released = 0;
        var mixer = new AudioMixer(Rate);
        var clip = AudioClip.CreateStreamed("s", 10, 1, Rate, (_, _, _) => 0, _ => { }, () => released++);
        var first = mixer.CreateSource("a");
        var second = mixer.CreateSource("b");
        // Both sources share one clip, and the clip is disposed once more after the mixer. The
        // release callback must still run a single time.
        first.Clip = second.Clip = clip;
        first.Play();

        mixer.Dispose();
        clip.Dispose();

        Assert.Equal(1, released);
        Assert.False(first.IsPlaying);
        Assert.True(second.IsRemoved);
        Assert.Equal(0, mixer.SourceCount);
    }

    [Fact]
    public void The_simulated_output_takes_exactly_the_frames_of_the_time_that_passed()
    {
        var output = new SimulatedAudioOutput();
        var (mixer, source) = OneSource(new float[Rate]); // one second
        output.Attach(mixer);
        source.Play();

        // Each step of 1/30 s is 33.33 frames, so the fraction has to carry over: dropping it
        // would give 30 × 33 = 990 frames and not 1000. Before the last step about 967 frames are
        // used, so the source is still playing.
        for (var frame = 1; frame <= 30; frame++)
        {
            Assert.True(source.IsPlaying, $"still playing before frame {frame}");
            output.Advance(1 / 30.0);
        }

        Assert.Equal(Rate, output.FramesConsumed);
        // The clip ends exactly with the last frame taken, so the source must stop without another
        // mix beyond the end.
        Assert.False(source.IsPlaying);
    }
}
