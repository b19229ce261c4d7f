/*
 * Plays small generated clips through a VideoPlayer into one shared texture and checks what shows,
 * when it changes and what is logged. Decoding runs in a separate process in real time, while play
 * time moves only when a test calls RunFrame, so tests first wait with WaitFor and then step the
 * loop. The test object is itself the log sink, and _ends counts the player's end reports. The
 * last two theories need no player and pass probe answers straight to ParseProbe.
 */
using SkiaSharp;
using Tandrel.Engine.Logging;
using Tandrel.Engine.Loop;
using Tandrel.Engine.Media.Textures;
using Tandrel.Engine.Media.Video;
using Tandrel.Engine.Services;

namespace Tandrel.Engine.Tests.Media.Video;

/// <summary>Videos made at test time, decoded by the system's programs and shown on the simulated clock.</summary>
public sealed class VideoPlayerTests : IDisposable, ILogSink
{
    private const double Frame = 1 / 30.0;

    /// <summary>
    /// Begun before the loop and the player are created and disposed after the player, so both work
    /// inside this scope.
    /// </summary>
    private readonly ServiceScope _scope = ServiceScope.Begin("video test");
    private readonly TempFolder _folder = new();
    private readonly MainLoop _loop = new();
    private readonly Texture2D _texture = new(1, 1, "target");
    private readonly List<LogEntry> _log = new();
    private readonly VideoPlayer _player;
    private int _ends;

    public VideoPlayerTests()
    {
        // Added before the player is made, so anything its constructor logs is recorded too.
        Log.AddSink(this);
        _player = new VideoPlayer(_loop) { TargetTexture = _texture };
        _player.LoopPointReached += _ => _ends++;
    }

    bool ILogSink.WantsDebug => false;

    void ILogSink.Write(in LogEntry entry) => _log.Add(entry);

    public void Dispose()
    {
        // The player goes first, which ends its decoder before the folder holding the clip is
        // removed.
        _player.Dispose();
        Log.RemoveSink(this);
        _folder.Dispose();
        _scope.Dispose();
    }

    /// <summary>
    /// Called without colours, it makes the three-frame red, green and blue clip.
    /// </summary>
    private VideoClip Clip(params SKColor[] frames) =>
        new("clip.mkv", TestVideos.Make(_folder.File("clip.mkv"), frames.Length == 0 ? TestVideos.RedGreenBlue : frames));

    private VideoClip LargeClip(int frames) =>
        new("large.mkv", TestVideos.Make(_folder.File("large.mkv"), Enumerable.Repeat(SKColors.Red, frames).ToArray(), width: 320, height: 240));

    /// <summary>
    /// One pixel is enough because each frame of these clips is a single colour.
    /// </summary>
    private SKColor Shown => _texture.Bitmap.GetPixel(0, 0);

    /// <summary>Waits in real time (bounded) until the condition holds; the simulated clock does not move.</summary>
    private static void WaitFor(Func<bool> condition, string what)
    {
        // At most 1000 sleeps of 10 ms, about ten seconds. The assert then evaluates the condition
        // once more, so it must be free to run repeatedly.
        for (var i = 0; i < 1000 && !condition(); i++)
            Thread.Sleep(10);
        Assert.True(condition(), what);
    }

    /// <summary>Starts a play and waits until it is decoded and its first frame shows.</summary>
    private void StartDecoded()
    {
        // Only for clips short enough to fit the decoder's buffers. A longer one is held back
        // until the loop takes frames, so IsDecoded would not come true here.
        _player.Play();
        WaitFor(() => _player.IsDecoded, "the decoder never finished");
        _loop.RunFrame(Frame);
        // FramesShown starts over with each play, so this also holds when a test calls the method
        // a second time.
        Assert.Equal(1, _player.FramesShown);
    }

    [Fact]
    public void A_play_shows_each_frame_at_its_time_on_the_frame_clock_and_then_reports_its_end()
    {
        _player.Clip = Clip();
        StartDecoded();
        var shown = new List<(int Tick, SKColor Colour)> { (0, Shown) };
        // Three frames of three ticks end at about tick 9. The bound of 12 leaves some room and
        // keeps a play that never ends from hanging the test.
        for (var tick = 1; tick <= 12 && _ends == 0; tick++)
        {
            _loop.RunFrame(Frame);
            if (Shown != shown[^1].Colour)
                shown.Add((tick, Shown));
        }

        // 10 frames a second: a frame lasts three ticks of 1/30 s, and the end comes after the last one's time.
        Assert.Equal(new[] { (0, TestVideos.RedGreenBlue[0]), (3, TestVideos.RedGreenBlue[1]), (6, TestVideos.RedGreenBlue[2]) }, shown);
        Assert.Equal(1, _ends);
        Assert.Equal(3, _player.FramesShown);
        Assert.False(_player.IsPlaying);
        Assert.Equal((16, 8), (_texture.Width, _texture.Height));
        // The last frame stays on the texture after the end.
        Assert.Equal(TestVideos.RedGreenBlue[2], Shown);
        Assert.Empty(_log);
    }

    [Fact]
    public void The_texture_version_changes_with_every_frame_shown_so_a_window_uploads_it_again()
    {
        _player.Clip = Clip();
        StartDecoded();
        var version = _texture.Version;
        for (var i = 0; i < 3; i++)
            _loop.RunFrame(Frame);

        // Three ticks bring exactly one new frame, so ticks that show nothing new must leave the
        // version alone.
        Assert.Equal(version + 1, _texture.Version);
    }

    [Fact]
    public void While_the_decoder_is_behind_the_play_waits_for_it_instead_of_rushing_through_the_frames_when_they_come()
    {
        // Thirty frames last three seconds, so the clip is still playing after the second of ticks
        // below.
        _player.Clip = Clip(Enumerable.Repeat(SKColors.Red, 30).ToArray());
        _player.Play();
        WaitFor(() => _player.QueuedFrames > 0, "the decoder never started");
        _loop.RunFrame(Frame);
        // A second of frame time with the decoder held to the frames it has ahead.
        for (var i = 0; i < 30; i++)
            _loop.RunFrame(Frame);
        WaitFor(() => _player.QueuedFrames == VideoDecoder.FrameBuffers - 1, "the decoder did not fill its buffers");

        var steps = new List<int>();
        for (var i = 0; i < 9; i++)
        {
            // The decoder is kept ahead here, so a slow machine cannot make the play wait on it.
            WaitFor(() => _player.QueuedFrames == VideoDecoder.FrameBuffers - 1, "the decoder did not refill its buffers");
            var before = _player.FramesShown;
            _loop.RunFrame(Frame);
            steps.Add(_player.FramesShown - before);
        }

        // Frames come one at a time, a tenth of a second apart, not all at once to catch up.
        Assert.True(steps.All(step => step is 0 or 1) && steps.Sum() is >= 2 and <= 4, "frames shown per step: " + string.Join(" ", steps));
    }

    [Fact]
    public void A_paused_play_holds_its_frame_and_continues_where_it_was()
    {
        _player.Clip = Clip();
        StartDecoded();
        _player.Pause();
        // Ten ticks are a third of a second, longer than the whole 0.3 s clip, so a pause that let
        // time run would reach the end.
        for (var i = 0; i < 10; i++)
            _loop.RunFrame(Frame);
        Assert.Equal(TestVideos.RedGreenBlue[0], Shown);

        _player.Play();
        // Three ticks after resuming bring the second frame, which shows that the paused time was
        // not counted.
        for (var i = 0; i < 3; i++)
            _loop.RunFrame(Frame);

        Assert.Equal(TestVideos.RedGreenBlue[1], Shown);
        Assert.Equal(0, _ends);
    }

    [Fact]
    public void A_play_after_the_end_starts_from_the_first_frame_again()
    {
        _player.Clip = Clip();
        StartDecoded();
        for (var i = 0; i < 12 && _ends == 0; i++)
            _loop.RunFrame(Frame);
        Assert.Equal(1, _ends);

        StartDecoded();

        Assert.Equal(TestVideos.RedGreenBlue[0], Shown);
    }

    [Fact]
    public void Stopping_or_disposing_ends_the_decoder_process()
    {
        // Sixty frames larger than a pipe holds, so the decoder is still at work (held back by its full
        // buffers) when the play ends.
        _player.Clip = LargeClip(60);
        _player.Play();
        WaitFor(() => _player.DecoderProcessId != 0, "the decoder never started");
        // Copied before the dispose, which sets the player's own value back to 0.
        var process = _player.DecoderProcessId;
        Assert.True(TestVideos.IsRunning(process));

        // The class's Dispose disposes the player again afterwards, so a second call has to be
        // harmless.
        _player.Dispose();

        WaitFor(() => !TestVideos.IsRunning(process), "the decoder process outlived its player");
        Assert.Equal(0, _player.DecoderProcessId);
    }

    [Fact]
    public void A_file_that_is_no_video_logs_an_error_and_ends_without_reporting_an_end()
    {
        var path = _folder.File("broken.mkv");
        File.WriteAllText(path, "not a video");
        _player.Clip = new VideoClip("broken.mkv", path);
        _player.Play();
        // IsDecoded also turns true when decoding fails. The play itself is only expected to have
        // stopped after the next loop frame.
        WaitFor(() => _player.IsDecoded, "the decoder never gave up");
        _loop.RunFrame(Frame);

        Assert.False(_player.IsPlaying);
        Assert.Equal(0, _ends);
        var error = Assert.Single(_log, e => e.Level == LogLevel.Error);
        Assert.Contains("broken.mkv", error.Message);
    }

    [Theory]
    [InlineData(false, true, "ffmpeg")]
    [InlineData(true, false, "ffprobe")]
    [InlineData(false, false, "ffmpeg")]
    public void Without_the_decoding_programs_a_clip_cannot_play_and_one_warning_names_the_missing_one(bool decoder, bool prober, string missing)
    {
        var bin = new TempFolder();
        try
        {
            foreach (var (present, name) in new[] { (decoder, VideoTools.Decoder), (prober, VideoTools.Prober) })
            {
                if (!present)
                    continue;
                File.Copy(VideoTools.Find(name, Environment.GetEnvironmentVariable("PATH"))!, bin.File(name));
            }
            // Restricts the lookup to this folder, so programs installed elsewhere on the machine
            // are not found.
            VideoTools.SearchPath = bin.Path;
            _player.Clip = new VideoClip("clip.mkv", _folder.File("clip.mkv"));

            Assert.False(_player.CanPlay);
            // Played twice on purpose: the second attempt must not add another warning.
            _player.Play();
            _player.Play();
            _loop.RunFrame(Frame);

            Assert.False(_player.IsPlaying);
            var warning = Assert.Single(_log);
            Assert.Equal(LogLevel.Warning, warning.Level);
            Assert.Contains("\"" + missing + "\"", warning.Message);
        }
        finally
        {
            bin.Dispose();
        }
    }

    /// <summary>
    /// The average rate wins over r_frame_rate (25, not 50). An average of 0/0 falls back to
    /// r_frame_rate, no rate at all gives 30, and 1000 is capped at 240.
    /// </summary>
    [Theory]
    [InlineData("{\"streams\":[{\"width\":16,\"height\":8,\"avg_frame_rate\":\"25/1\",\"r_frame_rate\":\"50/1\"}]}", 16, 8, 25.0)]
    [InlineData("{\"streams\":[{\"width\":1920,\"height\":1080,\"avg_frame_rate\":\"30000/1001\"}]}", 1920, 1080, 29.97002997002997)]
    [InlineData("{\"streams\":[{\"width\":4,\"height\":4,\"avg_frame_rate\":\"0/0\",\"r_frame_rate\":\"24/1\"}]}", 4, 4, 24.0)]
    [InlineData("{\"streams\":[{\"width\":4,\"height\":4}]}", 4, 4, 30.0)]
    [InlineData("{\"streams\":[{\"width\":4,\"height\":4,\"avg_frame_rate\":\"1000/1\"}]}", 4, 4, 240.0)]
    public void The_probe_answer_gives_size_and_rate(string json, int width, int height, double rate)
    {
        Assert.Equal(new VideoInfo(width, height, rate), VideoDecoder.ParseProbe(json));
    }

    /// <summary>
    /// No stream, no stream list, a zero width, a width of 100000 and text that is not JSON all
    /// give null instead of an exception.
    /// </summary>
    [Theory]
    [InlineData("{\"streams\":[]}")]
    [InlineData("{\"programs\":[]}")]
    [InlineData("{\"streams\":[{\"width\":0,\"height\":8}]}")]
    [InlineData("{\"streams\":[{\"width\":100000,\"height\":8}]}")]
    [InlineData("not json")]
    public void A_probe_answer_without_a_showable_stream_gives_none(string json)
    {
        Assert.Null(VideoDecoder.ParseProbe(json));
    }
}
