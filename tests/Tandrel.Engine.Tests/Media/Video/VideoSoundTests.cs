using SkiaSharp;
using Tandrel.Engine.Loop;
using Tandrel.Engine.Media.Audio;
using Tandrel.Engine.Media.Textures;
using Tandrel.Engine.Media.Video;
using Tandrel.Engine.Services;

namespace Tandrel.Engine.Tests.Media.Video;

/// <summary>The sound of videos made at test time with a sine track, heard through a mixer on the simulated clock.</summary>
public sealed class VideoSoundTests : IDisposable
{
    private const double Frame = 1 / 30.0;
    private const double Amplitude = 0.5;

    private readonly ServiceScope _scope = ServiceScope.Begin("video sound test");
    private readonly TempFolder _folder = new();
    private readonly MainLoop _loop = new();
    private readonly AudioMixer _mixer = new();
    private readonly SimulatedAudioOutput _output = new() { Capture = new List<float>() };
    private readonly VideoPlayer _player;

    public VideoSoundTests()
    {
        _output.Attach(_mixer);
        _player = new VideoPlayer(_loop, _mixer) { TargetTexture = new Texture2D(1, 1, "target") };
    }

    public void Dispose()
    {
        _player.Dispose();
        _mixer.Dispose();
        _folder.Dispose();
        _scope.Dispose();
    }

    /// <summary>A clip of red frames at 10 a second with a stereo 440 Hz sine of the test's amplitude as long as the picture.</summary>
    private VideoClip ToneClip(int frames, int width = 16, int height = 8)
    {
        var silent = TestVideos.Make(_folder.File("silent.mkv"), Enumerable.Repeat(SKColors.Red, frames).ToArray(), width: width, height: height);
        var path = _folder.File("tone.mkv");
        var seconds = (frames / 10.0).ToString(System.Globalization.CultureInfo.InvariantCulture);
        TestVideos.Run("-v", "error", "-y", "-i", silent, "-f", "lavfi", "-i", $"aevalsrc={Amplitude}*sin(2*PI*440*t)|{Amplitude}*sin(2*PI*440*t):s=48000:d={seconds}",
            "-map", "0:v", "-map", "1:a", "-c:v", "copy", "-c:a", "pcm_f32le", path);
        return new VideoClip("tone.mkv", path);
    }

    private static void WaitFor(Func<bool> condition, string what)
    {
        for (var i = 0; i < 1000 && !condition(); i++)
            Thread.Sleep(10);
        Assert.True(condition(), what);
    }

    /// <summary>Starts the play once the whole sound is decoded, so only the frame clock decides what is heard.</summary>
    private void PlayDecoded()
    {
        _player.Play();
        WaitFor(() => _player.IsSoundDecoded, "the sound was never decoded");
    }

    /// <summary>Frames of the loop (and of the output, unless told otherwise), each once the decoder has the next picture ready.</summary>
    private void Step(int ticks, bool output = true)
    {
        for (var i = 0; i < ticks; i++)
        {
            WaitFor(() => !_player.IsPlaying || _player.QueuedFrames > 0 || _player.IsDecoded, "the decoder fell behind");
            _loop.RunFrame(Frame);
            if (output)
                _output.Advance(Frame);
        }
    }

    private static double Rms(IReadOnlyList<float> samples, int from, int count)
    {
        var sum = 0.0;
        for (var i = from; i < from + count; i++)
            sum += samples[i] * samples[i];
        return Math.Sqrt(sum / count);
    }

    private int SecondsToSamples(double seconds) => (int)(seconds * _mixer.SampleRate) * 2;

    [Theory]
    [InlineData(1.0)]
    [InlineData(0.5)]
    public void The_mixer_hears_the_clips_sound_at_the_players_volume_for_as_long_as_the_picture_plays(double volume)
    {
        _player.Clip = ToneClip(10);
        _player.SetDirectAudioVolume(0, (float)volume);
        PlayDecoded();
        var ends = 0;
        _player.LoopPointReached += _ => ends++;

        Step(45);

        var heard = _output.Capture!;
        Assert.Equal(1, ends);
        // A sine's RMS is its peak over the square root of two; the track is resampled from 48 kHz.
        var expected = Amplitude * volume / Math.Sqrt(2);
        Assert.Equal(expected, Rms(heard, SecondsToSamples(0.1), SecondsToSamples(0.8)), 2);
        Assert.Equal(Amplitude * volume, heard.Max(), 2);
        // The second of sound starts with the first frame and is over by the end of the picture.
        var loud = Enumerable.Range(0, heard.Count / SecondsToSamples(0.05)).Select(i => Rms(heard, i * SecondsToSamples(0.05), SecondsToSamples(0.05)) > expected / 2).ToList();
        Assert.InRange(loud.Count(l => l) * 0.05, 0.95, 1.05);
        Assert.True(loud[0] && !loud[^1], "loud 50 ms pieces: " + string.Join("", loud.Select(l => l ? '#' : '.')));
    }

    [Fact]
    public void A_paused_play_is_silent_and_its_sound_goes_on_where_it_was()
    {
        _player.Clip = ToneClip(20);
        PlayDecoded();
        Step(9);
        var played = _player.SoundPlayedSeconds;

        _player.Pause();
        var before = _output.Capture!.Count;
        Step(15);
        Assert.All(_output.Capture.Skip(before), s => Assert.Equal(0f, s));
        Assert.Equal(played, _player.SoundPlayedSeconds);

        _player.Play();
        Step(6);
        Assert.InRange(_player.SoundPlayedSeconds - played, 0.15, 0.3);
        Assert.InRange(Rms(_output.Capture, _output.Capture.Count - SecondsToSamples(0.1), SecondsToSamples(0.1)), 0.3, 0.4);
    }

    [Fact]
    public void The_sound_never_runs_ahead_of_the_picture_and_catches_up_when_the_output_lagged()
    {
        _player.Clip = ToneClip(20);
        PlayDecoded();
        // The picture moves on while no output takes sound: then it is far behind and skips to the picture.
        Step(31, output: false);
        Assert.InRange(_player.SoundPlayedSeconds, 0.7, 1.0);

        // An output taking more than the picture's time gets silence beyond the allowed lead.
        _output.Advance(1.0);
        Assert.InRange(_player.SoundPlayedSeconds, 1.0, 1.0 + VideoSoundTrack.LeadSeconds + 0.001);
    }

    [Fact]
    public void Stopping_the_play_ends_the_sound_decoder_process()
    {
        // Six seconds of sound fill the buffer and the pipe, so the program is still at work when the play stops.
        _player.Clip = ToneClip(60, 320, 240);
        _player.Play();
        WaitFor(() => _player.SoundProcessId != 0, "the sound decoder never started");
        var process = _player.SoundProcessId;
        Assert.True(TestVideos.IsRunning(process));

        _player.Stop();

        WaitFor(() => !TestVideos.IsRunning(process), "the sound decoder outlived its play");
        Assert.Equal(0, _mixer.SourceCount);
    }
}
