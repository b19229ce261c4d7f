/*
 * Draws small scenes in a real RaylibWindow and checks what comes out: pixels of the captured
 * picture, the pointer position the engine reads, and the renderer's upload counters. A test
 * builds a DrawScene, runs the window until a per-frame callback returns true, and only then looks
 * at the result. WindowShot.Pixel turns design coordinates into window pixels, so expectations can
 * be written in design units whatever the window's size. The collection attribute keeps these
 * tests from sharing the display with other window tests.
 */
using System.Diagnostics;
using System.Numerics;
using SkiaSharp;
using Tandrel.Desktop.Tests.Support;
using Tandrel.Desktop.Window;
using Tandrel.Engine.Media.Textures;
using Tandrel.Engine.Rendering;
using Tandrel.Engine.Ui;
using Xunit.Abstractions;

namespace Tandrel.Desktop.Tests.Window;

/// <summary>What the real window shows for a draw list, read back from its screen capture (run under xvfb-run).</summary>
[Trait("Category", "Window")]
[Collection(OneWindowAtATime.Name)]
public class WindowDrawingTests
{
    private static readonly SKColor Swatch = new(20, 160, 220);
    /// <summary>
    /// The bar colour appears nowhere in the scene, so a bar pixel cannot be mistaken for the
    /// background or a picture.
    /// </summary>
    private static readonly SKColor Bars = new(200, 0, 200);
    private static readonly SKColor Orange = new(255, 128, 0);
    private static readonly SKColor Cyan = new(0, 220, 220);

    private readonly ITestOutputHelper _output;

    public WindowDrawingTests(ITestOutputHelper output) => _output = output;

    [Fact]
    public void Pictures_colours_and_text_land_where_the_draw_list_puts_them()
    {
        using var scene = new DrawScene();
        using var quadrants = DrawScene.Quadrants();
        scene.Image("Quadrants", 100, 100, 400, 400, quadrants);
        scene.Image("Swatch", 600, 100, 300, 200, null, Swatch);
        scene.Text("Caption", 1000, 100, 800, 200, "Tandrel 你好", 80);
        // The window is half the design size, so positions must be scaled to match: design point
        // (1000, 100) belongs at pixel (500, 50).
        var window = new RaylibWindow("Tandrel drawing check", 1920, 1080, 60, 960, 540);

        using var shot = WindowShot.Run(window, scene.Ui, frames => frames >= 3);

        SKColor At(float x, float y)
        {
            var (px, py) = WindowShot.Pixel(window, x, y);
            return shot.GetPixel(px, py);
        }
        var expected = new (float X, float Y, SKColor Colour)[]
        {
            (200, 200, SKColors.Red), (400, 200, SKColors.Lime), (200, 400, SKColors.Blue), (400, 400, SKColors.Yellow),
            (750, 200, Swatch), (960, 800, DrawScene.Background), (50, 50, DrawScene.Background),
        };
        foreach (var (x, y, colour) in expected)
            Assert.True(WindowShot.Near(At(x, y), colour), $"at ({x}, {y}) the window shows {At(x, y)}, not {colour}");
        var (left, top) = WindowShot.Pixel(window, 1000, 100);
        var (right, bottom) = WindowShot.Pixel(window, 1800, 300);
        var inside = WindowShot.Bright(shot, left, top, right, bottom);
        // The strip starts 10 pixels under the text's box to skip its edge. Bright pixels there
        // would mean that the text is too large, has wrapped past its box or sits too low.
        var below = WindowShot.Bright(shot, left, bottom + 10, right, bottom + 100);
        Assert.True(inside > 400, $"only {inside} text pixels in the text's box");
        Assert.Equal(0, below);
    }

    [Theory]
    [InlineData(800, 600)]
    [InlineData(1260, 540)]
    public void A_window_of_another_shape_shows_the_whole_design_between_bars(int width, int height)
    {
        using var scene = new DrawScene();
        scene.Image("TopLeft", 0, 0, 60, 60, null, Orange);
        scene.Image("BottomRight", 1860, 1020, 60, 60, null, Cyan);
        // A mask at (1200, 400) 200×200 clips a larger picture: the scissor box must follow the viewport.
        var mask = scene.Place("Mask", 1200, 400, 200, 200);
        mask.AddComponent<Engine.Ui.Widgets.UiMask>().ShowMaskGraphic = false;
        // The picture spans 1100 to 1500 by 300 to 700 in design units, the mask only 1200 to 1400
        // by 400 to 600. Points just outside the mask are therefore still covered by the picture
        // and show Swatch if clipping is off.
        scene.Image("Clipped", -100, -100, 400, 400, null, Swatch, mask);
        var window = new RaylibWindow("Tandrel letterbox check", 1920, 1080, 60, width, height) { LetterboxColor = new UiColor(Bars.Red / 255f, 0, Bars.Blue / 255f, 1) };

        using var shot = WindowShot.Run(window, scene.Ui, frames => frames >= 3);

        // Read after the run, so it is the viewport the captured frame was drawn with. At 800×600
        // it is 800×450 from y = 75, at 1260×540 it is 960×540 from x = 150.
        var v = window.Viewport;
        Assert.Equal((width, height), (shot.Width, shot.Height));
        // Cross-multiplying keeps the aspect check in whole numbers: 800 × 9 and 450 × 16 are both
        // 7200.
        Assert.True(v.Width * 9 == v.Height * 16, $"the viewport {v} is not 16:9");
        Assert.True(v.X > 0 || v.Y > 0, $"no bars in a {width}×{height} window: {v}");
        Assert.Equal((v.Width, v.Height), (scene.Ui.Screen.Width, scene.Ui.Screen.Height));
        // The corner pixels carry the two small pictures, which proves that nothing of the design
        // is cut off. The top right corner must be plain background, neither bar nor picture.
        var checks = new List<(int X, int Y, SKColor Colour)>
        {
            (v.X, v.Y, Orange),
            (v.X + v.Width - 1, v.Y + v.Height - 1, Cyan),
            (v.X + v.Width / 2, v.Y + v.Height / 2, DrawScene.Background),
            (v.X + v.Width - 1, v.Y, DrawScene.Background),
        };
        // Each point lies 10 design units inside or outside a mask edge, about 4 pixels at 800×600
        // and 5 at 1260×540, so a scissor box that ignores the bars is caught.
        foreach (var (x, y, inside) in new[] { (1210f, 410f, true), (1390f, 590f, true), (1190f, 500f, false), (1300f, 390f, false), (1410f, 500f, false), (1300f, 610f, false) })
        {
            var (px, py) = WindowShot.Pixel(window, x, y);
            checks.Add((px, py, inside ? Swatch : DrawScene.Background));
        }
        // The pixels directly beside the viewport pin its edges exactly; the others show that the
        // bars are filled out to the window's border.
        if (v.Y > 0)
            checks.AddRange(new[] { (v.X, v.Y - 1, Bars), (v.X + v.Width - 1, v.Y + v.Height, Bars), (width / 2, v.Y / 2, Bars), (width / 2, height - 1, Bars) });
        if (v.X > 0)
            checks.AddRange(new[] { (v.X - 1, v.Y, Bars), (v.X + v.Width, v.Y + v.Height - 1, Bars), (v.X / 2, height / 2, Bars), (width - 1, height / 2, Bars) });
        foreach (var (x, y, colour) in checks)
            Assert.True(WindowShot.Near(shot.GetPixel(x, y), colour), $"at ({x}, {y}) of {width}×{height} with viewport {v}: {shot.GetPixel(x, y)}, not {colour}");
    }

    [Fact]
    public async Task In_a_letterboxed_window_the_pointer_is_read_relative_to_the_screen()
    {
        var title = "TandrelPointerCheck" + Guid.NewGuid().ToString("N");
        using var scene = new DrawScene();
        var window = new RaylibWindow(title, 1920, 1080, 60, 800, 600);
        // Runs beside the window loop, because window.Run occupies this thread until its callback
        // returns true. The target is the centre of the 800×600 window.
        var pointed = Task.Run(() => Xdo.WaitForWindowAsync(Environment.ProcessId, title, 400, 300));
        var deadline = Stopwatch.StartNew();
        var seen = Vector2.Zero;
        window.Run(scene.Ui, () =>
        {
            seen = scene.Ui.Input.Current.PointerPosition;
            // A finished task is not enough, as the move may reach the engine some frames later,
            // so the loop also waits for the expected position. A faulted task ends it at once,
            // and the deadline ends it if the position never comes.
            return (pointed.IsCompleted && (pointed.IsFaulted || seen == new Vector2(400, 225))) || deadline.Elapsed > Xdo.TimeOut;
        });
        // Rethrows a failure of the pointer task, so its cause is reported ahead of the position
        // checks.
        await pointed;

        Assert.Equal(new Viewport(0, 75, 800, 450), window.Viewport);
        // The window's y of 300 less the 75-pixel top bar gives 225; x has no bar and stays 400.
        Assert.Equal(new Vector2(400, 225), seen);
    }

    [Fact]
    public void Text_at_a_window_twice_the_design_size_is_as_sharp_as_drawn_there_not_an_enlarged_picture()
    {
        using var scene = new DrawScene(960, 540);
        scene.Text("Sharp", 40, 40, 880, 160, "Crisp edges: Tandrel 你好 สวัสดี", 48);
        var window = new RaylibWindow("Tandrel sharpness check", 960, 540, 60, 1920, 1080);

        using var shot = WindowShot.Run(window, scene.Ui, frames => frames >= 3);
        using var software = new SoftwareRenderer();
        // Must come before SetSize below: the draw list is still the one laid out for the
        // 1920×1080 window, which makes this the reference for text drawn at full size.
        using var sharp = software.Render(scene.Ui.DrawList);
        scene.Ui.Screen.SetSize(960, 540);
        // Laid out afresh at 960×540 and then enlarged, this is the blurred result the window must
        // not resemble.
        using var small = software.Render(scene.Ui.BuildNow());
        using var enlarged = small.Resize(new SKImageInfo(1920, 1080, small.ColorType, small.AlphaType), new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.None));

        // The text's box doubles to 80 to 1840 by 80 to 400, so this area holds it with a 20-pixel
        // margin on three sides.
        var window2x = Difference(shot, sharp, 60, 60, 1860, 400);
        var scaled = Difference(enlarged, sharp, 60, 60, 1860, 400);
        _output.WriteLine($"mean difference over the text's ink: window {window2x:0.0}, an enlarged half-size picture {scaled:0.0}");
        // The absolute limit alone could pass if blur cost little; the ratio demands that the
        // window be clearly closer to the reference than the enlarged picture is.
        Assert.True(window2x < 8 && window2x < scaled / 3, $"the window's text differs by {window2x:0.0} from text drawn at this size, an enlarged picture by {scaled:0.0}");
    }

    [Fact]
    public void An_unchanged_scene_uploads_nothing_after_its_first_frame_and_a_changed_texture_once()
    {
        using var scene = DrawScene.Dialogue(out var background);
        using var _ = background;
        var window = new RaylibWindow("Tandrel upload check", 1920, 1080, 120, 960, 540);
        var counts = new Dictionary<long, (long Textures, long Texts)>();
        long frames = 0;
        window.Run(scene.Ui, () =>
        {
            var renderer = window.Renderer!;
            // Counters are stored before the changes below, so a change made at frame 101 can
            // first show in counts[102], and one made at 102 in counts[103].
            counts[++frames] = (renderer.TextureUploads, renderer.TextUploads);
            if (frames == 101)
                background.MarkChanged();
            if (frames == 102)
                scene.Ui.Screen.Find("Canvas/Name")!.GetComponent<Engine.Ui.Widgets.UiText>()!.Text = "Bryn";
            return frames >= 110;
        });

        var (textures, texts) = counts[1];
        Assert.Equal((1, 5), (textures, texts));
        Assert.Equal((textures, texts), counts[101]);
        Assert.Equal((textures + 1, texts), counts[102]);
        Assert.Equal((textures + 1, texts + 1), counts[103]);
        // Seven frames after the text change the totals still stand, so each change cost a single
        // upload and was not repeated.
        Assert.Equal((textures + 1, texts + 1), counts[110]);
    }

    [Fact]
    public void A_standing_dialogue_scene_uploads_nothing_more_and_its_frame_time_is_reported()
    {
        using var scene = DrawScene.Dialogue(out var background);
        using var _ = background;
        var window = new RaylibWindow("Tandrel frame time", 1920, 1080, 100, 1920, 1080);
        // -1 means not yet taken; the first callback replaces it with the uploads of the first
        // frame.
        long uploadsAfterFirst = -1;
        window.Run(scene.Ui, () =>
        {
            if (uploadsAfterFirst < 0)
                uploadsAfterFirst = window.Renderer!.TextureUploads + window.Renderer.TextUploads;
            // The frame in progress is not yet in Stats.Frames during the callback, hence the + 1:
            // stopping at 299 + 1 leaves exactly 300 counted.
            return window.Stats.Frames + 1 >= 300;
        });

        _output.WriteLine($"dialogue scene at 1920×1080: {window.Stats}");
        Assert.Equal(300, window.Stats.Frames);
        Assert.Equal(uploadsAfterFirst, window.Renderer!.TextureUploads + window.Renderer.TextUploads);
    }

    /// <summary>Mean difference per channel over the pixels where either picture shows ink (differs from the background).</summary>
    private static double Difference(SKBitmap a, SKBitmap b, int left, int top, int right, int bottom)
    {
        double sum = 0;
        var count = 0;
        for (var y = top; y < bottom; y++)
        {
            for (var x = left; x < right; x++)
            {
                var p = a.GetPixel(x, y);
                var q = b.GetPixel(x, y);
                // Ink in either picture counts, so text missing from one of them raises the mean.
                // Shared background is left out, as it would dilute the difference towards zero.
                if (!WindowShot.Near(p, DrawScene.Background, 16) || !WindowShot.Near(q, DrawScene.Background, 16))
                {
                    sum += (Math.Abs(p.Red - q.Red) + Math.Abs(p.Green - q.Green) + Math.Abs(p.Blue - q.Blue)) / 3.0;
                    count++;
                }
            }
        }
        // Keeps the division from running on zero pixels, and stops two nearly blank pictures from
        // passing as alike.
        Assert.True(count > 1000, $"only {count} ink pixels to compare");
        return sum / count;
    }
}
