/*
 * Generates a six-second 1080p clip, plays it through a VideoPlayer into a raw image that fills
 * the window, and measures both rates. The window's callback notes when play starts and ends on
 * the loop's unscaled clock and decides when to stop. The final screenshot then shows whether the
 * picture really reached the screen.
 */
using SkiaSharp;
using Tandrel.Desktop.Tests.Support;
using Tandrel.Desktop.Window;
using Tandrel.Engine.Media.Video;
using Tandrel.Engine.Ui.Widgets;
using Xunit.Abstractions;

namespace Tandrel.Desktop.Tests.Window;

/// <summary>A full-HD video in the real window (run under xvfb-run).</summary>
[Trait("Category", "Window")]
[Collection(OneWindowAtATime.Name)]
public class WindowVideoTests
{
    private readonly ITestOutputHelper _output;

    public WindowVideoTests(ITestOutputHelper output) => _output = output;

    [Fact]
    public void A_full_hd_video_plays_at_its_own_rate_while_the_window_keeps_thirty_frames_a_second()
    {
        using var folder = new TempFolder();
        var path = folder.File("hd.mp4");
        // 30 frames a second for 6 seconds make the 180 frames expected below.
        TestVideos.Run("-v", "error", "-y", "-f", "lavfi", "-i", "testsrc2=size=1920x1080:rate=30:duration=6",
            "-c:v", "libx264", "-preset", "ultrafast", "-pix_fmt", "yuv420p", path);
        using var scene = new DrawScene();
        var raw = scene.Place("Video", 0, 0, 1920, 1080).AddComponent<UiRawImage>();
        using var player = new VideoPlayer(scene.Ui.Loop) { Clip = new VideoClip("hd.mp4", path) };
        raw.Texture = player.TargetTexture;
        var ended = false;
        player.LoopPointReached += _ => ended = true;
        player.Play();
        var window = new RaylibWindow("Tandrel video check", 1920, 1080, 30, 1920, 1080);
        // -1 means not seen yet, so each time is taken once.
        double playStart = -1;
        double playEnd = -1;
        var shotPath = folder.File("shot.png");
        window.Run(scene.Ui, () =>
        {
            var now = scene.Ui.Loop.Clock.UnscaledTime;
            // Timing starts at the first frame shown, not at Play(), which keeps the decoder's
            // start-up out of the measured time.
            if (playStart < 0 && player.FramesShown > 0)
                playStart = now;
            if (ended && playEnd < 0)
                playEnd = now;
            // The limit of 600 frames, about 20 seconds at 30 a second, ends the run if the video
            // never finishes; the check on ended then reports it.
            return ended || window.Stats.Frames >= 600;
        }, shotPath);

        var playSeconds = playEnd - playStart;
        _output.WriteLine(FormattableString.Invariant($"1080p video at 30 fps: {player.FramesShown} frames in {playSeconds:0.00} s of play; window {window.Stats}"));
        Assert.True(ended, $"the video did not end in {window.Stats.Frames} window frames");
        Assert.Equal(180, player.FramesShown);
        // Its own rate: 180 frames take six seconds (a little more allows for a late decoder start).
        Assert.InRange(playSeconds, 5.9, 6.6);
        Assert.True(window.Stats.AverageFps >= 29, $"the window fell to {window.Stats.AverageFps:0.0} fps");
        // The window shows the video's last frame, not the empty background.
        using var shot = SKBitmap.Decode(shotPath);
        // The nine points run down the diagonal from (192, 108) to (1728, 972). Two may miss,
        // since the test picture can itself hold colours near the background's.
        var covered = Enumerable.Range(1, 9).Count(i => !WindowShot.Near(shot.GetPixel(i * 192, i * 108), DrawScene.Background));
        Assert.True(covered >= 7, $"only {covered} of 9 sample points show the video");
    }
}
