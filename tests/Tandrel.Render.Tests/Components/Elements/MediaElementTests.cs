/*
 * Plays sprite-sheet animations and video clips in a headless player and checks their frames,
 * loops, callbacks and clean-up. The constructor writes a ten-frame sheet into a temporary game
 * folder; Animation and Video build an element record for Play, which starts the player on that
 * folder and attaches counters for ended plays and completion. Animation tests advance the
 * simulated clock by set amounts. Video tests that wait on decoding use StepUntil, since the
 * decoder is a separate process running in real time.
 */
using Render.Components.Elements;
using Render.Tests.Scenes;
using SkiaSharp;
using Tandrel.Engine.Assets;
using Tandrel.Engine.Logging;
using Tandrel.Engine.Media.Textures;
using Tandrel.Engine.Media.Video;
using Tandrel.Render.Tests.Support;

namespace Render.Tests.Components.Elements;

/// <summary>Frame animations and videos played headless from a game folder, on the simulated clock.</summary>
public sealed class MediaElementTests : IDisposable
{
    private readonly TempFolder _game = new();
    private readonly FolderAssetArchive _archive;
    private HeadlessPlayer? _player;
    /// <summary>
    /// Raised by the callbacks that Play attaches. xUnit creates a new instance of the class for
    /// each test, so both counts start at 0.
    /// </summary>
    private int _eachCompletes;
    private int _completes;

    public MediaElementTests()
    {
        _archive = new FolderAssetArchive(_game.Path, global::Render.Models.GameAssets.ResourcesFolder);
        // A sheet of ten 10×10 frames side by side, each its own shade of red.
        using var sheet = new SKBitmap(100, 10, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        for (var x = 0; x < 100; x++)
        {
            // Integer division gives the ten columns of a frame one shade: x = 37 gives 3 × 20 =
            // 60. The last frame has 180, which still fits in a byte.
            for (var y = 0; y < 10; y++)
                sheet.SetPixel(x, y, new SKColor((byte)(x / 10 * 20), 0, 0));
        }
        Directory.CreateDirectory(Path.Combine(_game.Path, "anim"));
        // The texture gets a copy because the sheet itself is disposed at the end of the
        // constructor.
        File.WriteAllBytes(Path.Combine(_game.Path, "anim", "walk.png"), new Texture2D(sheet.Copy()).EncodePng());
    }

    /// <summary>
    /// The order follows who uses what: the player reads through the archive, and the archive reads
    /// from the folder. The player is null in tests that never start one.
    /// </summary>
    public void Dispose()
    {
        _player?.Dispose();
        _archive.Dispose();
        _game.Dispose();
    }

    /// <summary>
    /// Frame i starts at x = i × 10, so f3 covers x from 30 up to 40. The doubled braces are
    /// literal braces inside the interpolated string.
    /// </summary>
    private static string TenFrames =>
        "'config': { 'frames': {" + string.Join(",", Enumerable.Range(0, 10).Select(i => $"'f{i}': {{ 'frame': {{ 'x': {i * 10}, 'y': 0, 'w': 10, 'h': 10 }} }}")) + "} }";

    /// <summary>
    /// The action runs once the player exists but before the story starts. The callbacks go on
    /// after Start, so anything the element raised while starting is not counted.
    /// </summary>
    private T Play<T>(string element, Action? beforeStart = null)
        where T : GeMediaObject
    {
        _player = new HeadlessPlayer(Stories.With("{ 'uuid': 's1', 'type': 'stay', 'seq': 0, 'elements': [" + element + "] }"), archive: _archive);
        beforeStart?.Invoke();
        _player.Start();
        var media = (T)_player.Current.Elements.GetElement("m")!;
        media.OnEachComplete = () => _eachCompletes++;
        media.OnComplete = () => _completes++;
        return media;
    }

    private GeAnimation Animation(string playback, string style = "") =>
        Play<GeAnimation>("{ '_cid': 'm', 'type': 'animation', 'url': '/anim/walk.png', " + TenFrames + ", 'animation': { " + playback + " }, 'style': { " + style + " } }");

    [Theory]
    [InlineData("", 6, 0)]                    // endless by default
    [InlineData("'repeat': '-1'", 6, 0)]
    [InlineData("'repeat': '0'", 1, 1)]       // 0 plays once
    [InlineData("'repeat': '1'", 2, 1)]
    [InlineData("'repeat': '2'", 3, 1)]       // N more plays after the first
    [InlineData("'repeat': '2', 'repeatDelay': '1000'", 3, 1)]
    public void A_frame_animation_plays_its_repeat_count_plus_one_times(string playback, int plays, int completes)
    {
        Animation(playback);

        // Stopping halfway through a second keeps a small lag at the start from changing the
        // count. With a repeat of 2 and its two one-second gaps, the three plays end after about 5
        // seconds, still within the run.
        _player!.RunTo(6.5);

        Assert.Equal((plays, completes), (_eachCompletes, _completes));
    }

    [Theory]
    [InlineData("")]
    [InlineData("'interval': '500'")]
    [InlineData("'interval': '0'")]
    public void Ten_frames_last_one_second_a_loop_whatever_the_interval_says(string interval)
    {
        var animation = Animation(interval);
        var ends = new List<double>();
        // Replaces the counter set by Play with a list of end times. The gaps between ends are
        // compared, so a late start does not matter, and each may be off by one and a half player
        // frames.
        animation.OnEachComplete = () => ends.Add(_player!.Seconds);

        _player!.RunTo(3.2);

        Assert.Equal(3, ends.Count);
        Assert.InRange(ends[1] - ends[0], 1 - 1.5 / HeadlessPlayer.Fps, 1 + 1.5 / HeadlessPlayer.Fps);
        Assert.InRange(ends[2] - ends[1], 1 - 1.5 / HeadlessPlayer.Fps, 1 + 1.5 / HeadlessPlayer.Fps);
        // Seconds per frame, not frames per second: 10 × 0.1 makes the one-second loop.
        Assert.Equal(0.1f, animation.frameRate);
    }

    [Fact]
    public void Frames_advance_in_the_sheets_order_and_a_finished_run_keeps_its_last_frame()
    {
        var animation = Animation("'repeat': '0'");
        var shown = new List<float>();
        for (var i = 0; i < 60; i++)
        {
            // Read before stepping so that the first frame is included. A position is added when
            // it differs from the last one, so a jump back to the first frame at the end would
            // show up as an eleventh entry.
            var x = animation.image!.Sprite!.Rect.X;
            if (shown.Count == 0 || shown[^1] != x)
                shown.Add(x);
            _player!.Step();
        }

        Assert.Equal(Enumerable.Range(0, 10).Select(i => i * 10f), shown);
        Assert.Equal(9, animation._frameIndex);
        Assert.False(animation.animPlaying);
        Assert.Equal(1, _completes);
    }

    [Fact]
    public void A_delay_holds_the_first_frame_before_the_frames_advance()
    {
        var animation = Animation("'delay': '500'");

        _player!.RunTo(0.45);
        Assert.Equal((0, false), (animation._frameIndex, animation.animPlaying));
        _player.RunTo(0.75);

        Assert.True(animation.animPlaying);
        // The frames have been moving for about 0.25 seconds at 0.1 each, so index 2 is expected,
        // with one either side allowed.
        Assert.InRange(animation._frameIndex, 1, 3);
    }

    [Fact]
    public void Pause_holds_the_frame_resume_continues_and_stop_goes_to_the_first_frame()
    {
        var animation = Animation("");
        var started = 0;
        var paused = 0;
        var resumed = 0;
        var stopped = 0;
        animation.OnStart = () => started++;
        animation.OnPause = () => paused++;
        animation.OnResume = () => resumed++;
        animation.OnStop = () => stopped++;
        _player!.RunTo(0.35);
        animation.Invoke("pause", null);
        var held = animation._frameIndex;

        _player.RunFor(1);
        Assert.Equal(held, animation._frameIndex);
        animation.Invoke("resume", null);
        // Short enough to stay within the first loop: about three frames have passed at the pause
        // and two or three follow, so a larger index really means progress and not a wrap.
        _player.RunFor(0.25);
        Assert.True(animation._frameIndex > held);
        animation.Invoke("stop", null);
        _player.RunFor(0.5);

        Assert.Equal((0, false, false), (animation._frameIndex, animation.animPlaying, animation._isPlaying));
        // A stop leaves the count one past the repeat setting. For a repeat of 2 that would be 3,
        // where Repeats answers false; playing again sets it back to 0.
        Assert.Equal(animation.elementConfig.repeat + 1, animation._playCount);
        // The start count is still 0 because autoplay began before this callback was attached, and
        // a resume does not raise it. The explicit play below does.
        Assert.Equal((0, 1, 1, 1), (started, paused, resumed, stopped));
        animation.Invoke("play", null);
        _player.RunFor(0.25);
        Assert.Equal((1, 0), (started, animation._playCount));
        Assert.True(animation.animPlaying);
    }

    /// <summary>
    /// Each side is decided separately: a width of 0 takes the frame's 10 while the authored height
    /// of 40 stands.
    /// </summary>
    [Theory]
    [InlineData("", 10, 10)]
    [InlineData("'width': '50'", 50, 10)]
    [InlineData("'width': '0', 'height': '40'", 10, 40)]
    public void A_side_not_above_zero_takes_the_frames_own_size(string style, float width, float height)
    {
        var animation = Animation("", style);

        Assert.Equal(new System.Numerics.Vector2(width, height), animation.GetGameObject()!.SizeDelta);
        Assert.Equal("mounted", animation._lifecycle);
    }

    [Fact]
    public void Without_autoplay_nothing_advances_until_an_element_job_plays_it()
    {
        var animation = Animation("'autoplay': 'false'");
        // An animation that had started would be near its sixth frame by now, whereas after a
        // whole second it could be back on the first and pass unnoticed.
        _player!.RunTo(1.5);
        Assert.Equal((0, false), (animation._frameIndex, animation._isPlaying));

        animation.Invoke("play", null);
        _player.RunFor(0.5);

        Assert.True(animation._frameIndex > 0);
    }

    /// <summary>
    /// The plays so far include the one that has just ended. With a count of 2, the second end
    /// still leads to another play and the third does not, giving three in all; -1 has no limit.
    /// </summary>
    [Theory]
    [InlineData(-1, 1, true)]
    [InlineData(-1, 100, true)]
    [InlineData(0, 1, false)]
    [InlineData(1, 1, true)]
    [InlineData(1, 2, false)]
    [InlineData(2, 2, true)]
    [InlineData(2, 3, false)]
    public void A_play_is_followed_by_another_while_the_plays_so_far_do_not_exceed_the_count(int count, int playsSoFar, bool repeats)
    {
        Assert.Equal(repeats, GeMediaObject.Repeats(count, playsSoFar));
    }

    // Videos: a clip of three 10 fps frames made at test time and put in the game folder.

    private GeVideo Video(string settings, Action? beforeStart = null, SKColor[]? frames = null, int width = 16, int height = 8)
    {
        // The clip is written before Play is called, so it is in place when the player starts. The
        // settings come before the style in the record and must therefore end with a comma unless
        // empty. The clip's width and height are separate from the 320 by 160 of the element.
        Directory.CreateDirectory(Path.Combine(_game.Path, "movies"));
        TestVideos.Make(Path.Combine(_game.Path, "movies", "rgb.mkv"), frames ?? TestVideos.RedGreenBlue, width: width, height: height);
        return Play<GeVideo>("{ '_cid': 'm', 'type': 'video', 'url': '/movies/rgb.mkv', " + settings + " 'style': { 'width': '320', 'height': '160' } }", beforeStart);
    }

    /// <summary>Steps frames, giving the decoder real time between them, until the condition holds (bounded).</summary>
    private void StepUntil(Func<bool> condition, string what)
    {
        for (var i = 0; i < 3000 && !condition(); i++)
        {
            _player!.Step();
            Thread.Sleep(2);
        }
        // The condition is evaluated once more here, so one that also records something must
        // tolerate an extra call.
        Assert.True(condition(), what);
    }

    [Theory]
    [InlineData("'repeat': '0',", 1)]
    [InlineData("'repeat': '1',", 2)]
    public void A_video_decodes_into_the_shared_texture_and_completes_after_its_plays(string repeat, int plays)
    {
        var video = Video(repeat);
        var texture = video.rawImage!.Texture!;
        var colours = new List<SKColor>();
        StepUntil(() =>
        {
            var colour = texture.Bitmap.GetPixel(0, 0);
            // The texture is shared and may not have the clip's size yet, so samples are ignored
            // until it is 16 wide. Equal neighbours are merged; as blue is followed by red, two
            // plays give six entries.
            if (texture.Width == 16 && (colours.Count == 0 || colours[^1] != colour))
                colours.Add(colour);
            return _completes > 0;
        }, "the video never completed");

        Assert.Equal(VideoTexture.Name, texture.Name);
        Assert.Same(VideoTexture.Shared, texture);
        Assert.Equal(plays, _eachCompletes);
        Assert.Equal(Enumerable.Repeat(TestVideos.RedGreenBlue, plays).SelectMany(c => c), colours);
        // The node keeps the size from the style, not the clip's 16 by 8.
        Assert.Equal(new System.Numerics.Vector2(320, 160), video.GetGameObject()!.SizeDelta);
        Assert.Equal("mounted", video._lifecycle);
    }

    [Fact]
    public void A_video_without_a_repeat_loops_endlessly()
    {
        Video("");

        StepUntil(() => _eachCompletes >= 3, "the video did not loop");

        Assert.Equal(0, _completes);
    }

    [Fact]
    public void Destroying_a_playing_video_ends_its_decoder_and_removes_its_clip_file()
    {
        // Sixty frames larger than a pipe holds: the decoder is still at work, held back by its full
        // buffers, when the element goes.
        var video = Video("", frames: Enumerable.Repeat(SKColors.Teal, 60).ToArray(), width: 320, height: 240);
        StepUntil(() => video.video!.FramesShown > 0, "the video never showed a frame");
        // The process id and the file path are noted while the element is alive, because both are
        // needed after it has been destroyed.
        var process = video.video!.DecoderProcessId;
        var clip = video.video.Clip!.FilePath;
        Assert.True(TestVideos.IsRunning(process));

        video.Destroy();

        // The process may take a moment to go, so it is given up to about 5 seconds of real time.
        for (var i = 0; i < 500 && TestVideos.IsRunning(process); i++)
            Thread.Sleep(10);
        Assert.False(TestVideos.IsRunning(process));
        Assert.False(File.Exists(clip));
        Assert.Null(video.GetGameObject());
        _player!.Step(5);
        Assert.Equal(0, _eachCompletes);
    }

    [Fact]
    public void A_stopped_video_does_not_start_again()
    {
        var video = Video("'delay': '300',");
        // The stop comes while the 300 ms delay is still running. The second that follows would be
        // long enough for the delayed start to show, and a process id of 0 means that no decoder
        // was started.
        video.Invoke("stop", null);

        _player!.RunFor(1);

        Assert.False(video.video!.IsPlaying);
        Assert.Equal(0, video.video.DecoderProcessId);
    }

    [Fact]
    public void Without_ffmpeg_a_video_element_shows_but_cannot_play_and_one_warning_names_the_program()
    {
        var empty = new TempFolder();
        try
        {
            // The search path is switched after the clip has been made and before the story
            // starts, so only playback meets the empty folder.
            var video = Video("", () => VideoTools.SearchPath = empty.Path);
            video.Invoke("play", null);
            _player!.RunFor(1);

            Assert.False(video._isPlaying);
            Assert.Equal("mounted", video._lifecycle);
            // Both the start and the explicit play come before this check, yet exactly one warning
            // may be in the log; any other warning would fail it too.
            var warning = Assert.Single(_player.Log.Entries, e => e.Level == LogLevel.Warning);
            Assert.Contains("\"ffmpeg\"", warning.Message);
        }
        finally
        {
            empty.Dispose();
        }
    }

    [Fact]
    public void The_video_volume_is_the_system_volume_times_the_elements_own()
    {
        var video = Video("'volume': '0.5',");
        // Set after the video has started, so the volume has to be worked out when asked for: 0.6
        // × 0.5 = 0.3. The stored value is text and is read as a number.
        global::Render.Models.Db.Db.Set("sys.env.video.1", "0.6");

        Assert.Equal(0.3f, video.GetCalcVolume(), 3);
    }
}
