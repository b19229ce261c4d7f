using SkiaSharp;
using Tandrel.Desktop.Tests.Support;
using Tandrel.Desktop.Window;
using Tandrel.Engine.Tweens;
using Tandrel.Engine.Ui;
using Tandrel.Engine.Ui.Widgets;
using Xunit.Abstractions;

namespace Tandrel.Desktop.Tests.Window;

/// <summary>A long paragraph typing in the real window at 1920×1080 (run under xvfb-run).</summary>
[Trait("Category", "Window")]
[Collection(OneWindowAtATime.Name)]
public class TypingTextWindowTests
{
    internal const string Paragraph =
        "The lanterns along the quay went out one by one, and the tide came in over the stones where the boats had been. " +
        "Nobody on the harbour wall said a word; they watched the water rise and the last light fade behind the hills. " +
        "When the bell rang at last, Aster turned to the others and asked whether they would stay, or go with the morning ferry " +
        "across the bay to the town, where the market opened early and the bakers had the ovens warm.";

    private readonly ITestOutputHelper _output;

    public TypingTextWindowTests(ITestOutputHelper output) => _output = output;

    internal static UiText Story(DrawScene scene, bool outline)
    {
        var text = scene.Text("Story", 120, 560, 1680, 420, "", 40);
        if (outline)
            text.Node.AddComponent<UiOutline>().EffectColor = new UiColor(0, 0, 0, 1);
        return text;
    }

    [Theory]
    [InlineData(false, 0.030f)]
    [InlineData(true, 0.030f)]
    [InlineData(false, 0.004f)]
    [InlineData(true, 0.004f)]
    public void A_typing_paragraph_uploads_its_text_once(bool outline, float secondsPerCharacter)
    {
        using var scene = new DrawScene();
        var text = Story(scene, outline);
        scene.Ui.Tweens.MakeCurrent();
        var reveal = text.RevealText(Paragraph, Paragraph.Length * secondsPerCharacter).SetEase(Ease.Linear);
        var window = new RaylibWindow("Tandrel typing check", 1920, 1080, 60, 1920, 1080);
        long typingFrames = 0;

        using var shot = WindowShot.Run(window, scene.Ui, frames =>
        {
            if (reveal.IsActive)
                typingFrames = frames;
            return frames > typingFrames + 3;
        });

        var uploads = window.Renderer!.TextUploads;
        _output.WriteLine(FormattableString.Invariant(
            $"outline {outline}, {secondsPerCharacter * 1000:0} ms a character: {typingFrames} typing frames, {uploads} text uploads ({uploads / (double)typingFrames:0.00} a frame), work within {window.Stats.WorkMsWithin(0.9):0.00} ms in nine frames of ten; {window.Stats}"));
        Assert.Equal(Paragraph, text.Text);
        Assert.True(typingFrames > 10, $"the reveal took only {typingFrames} frames");
        Assert.Equal(1, uploads);
    }

    /// <summary>
    /// At several points of a reveal the window shows the same pixels whether the beginning is cut from
    /// the whole text's picture or drawn from a picture of its own, outline on and off, upright at the
    /// text's size and in a smaller window.
    /// </summary>
    [Theory]
    [InlineData(false, 1920, 1080)]
    [InlineData(true, 1920, 1080)]
    [InlineData(true, 1366, 768)]
    public void A_beginning_cut_from_the_whole_text_shows_the_pixels_of_its_own_picture(bool outline, int width, int height)
    {
        using var scene = new DrawScene();
        var text = Story(scene, outline);
        var boundaries = System.Globalization.StringInfo.ParseCombiningCharacters(Paragraph);
        var points = new[] { 1, 2, 17, 43, 97, 98, 150, 233, 301, 377, boundaries.Length - 1 }.Select(i => boundaries[i]).ToArray();
        var window = new RaylibWindow("Tandrel typing pixels", 1920, 1080, 60, width, height);
        using var folder = new TempFolder();
        // After two frames to settle, state 2k+2 shows point k from its own picture, state 2k+3 cut from the whole one.
        void Show(long state)
        {
            text.RevealSource = Paragraph;
            text.Text = Paragraph[..points[Math.Clamp((int)(state - 2) / 2, 0, points.Length - 1)]];
            if (window.Renderer is { } renderer)
                renderer.CutTextsFromWhole = state % 2 == 1;
        }
        Show(0);

        long frames = 0;
        window.Run(scene.Ui, () =>
        {
            // This frame shows the state set at the end of the last one.
            var state = frames++;
            if (state >= 2)
                window.RequestCapture(folder.File($"{state}.png"));
            Show(state + 1);
            return state >= points.Length * 2 + 1;
        });

        for (var k = 0; k < points.Length; k++)
        {
            using var own = SKBitmap.Decode(folder.File($"{2 * k + 2}.png"));
            using var cut = SKBitmap.Decode(folder.File($"{2 * k + 3}.png"));
            var differing = 0;
            var worst = 0;
            for (var y = 0; y < own.Height; y++)
            {
                for (var x = 0; x < own.Width; x++)
                {
                    var (a, b) = (own.GetPixel(x, y), cut.GetPixel(x, y));
                    var d = Math.Max(Math.Abs(a.Red - b.Red), Math.Max(Math.Abs(a.Green - b.Green), Math.Abs(a.Blue - b.Blue)));
                    differing += d > 0 ? 1 : 0;
                    worst = Math.Max(worst, d);
                }
            }
            _output.WriteLine($"{points[k]} characters: {differing} pixels differ, by up to {worst}");
            Assert.True(differing == 0, $"after {points[k]} characters {differing} pixels differ, by up to {worst}");
        }

        // The software renderer draws the same reveal from the same draw list (the last point): where the
        // window's pictures of the last two points differ, it is far nearer to the last one.
        if (width == 1920)
        {
            using var software = new Engine.Rendering.SoftwareRenderer();
            using var drawn = software.Render(scene.Ui.DrawList);
            using var last = SKBitmap.Decode(folder.File($"{2 * points.Length + 1}.png"));
            using var other = SKBitmap.Decode(folder.File($"{2 * points.Length - 1}.png"));
            var same = MeanDifference(drawn, last, last, other);
            var apart = MeanDifference(drawn, other, last, other);
            _output.WriteLine($"mean difference from the software renderer: {same:0.00} at the same point, {apart:0.00} at the point before");
            Assert.True(same < apart / 3, $"the window differs from the software renderer by {same:0.00} on average, its picture of another point by {apart:0.00}");
        }
    }

    /// <summary>The mean colour difference of two pictures over the pixels where two others differ clearly.</summary>
    private static double MeanDifference(SKBitmap a, SKBitmap b, SKBitmap maskA, SKBitmap maskB)
    {
        static double Apart(SKColor p, SKColor q) => (Math.Abs(p.Red - q.Red) + Math.Abs(p.Green - q.Green) + Math.Abs(p.Blue - q.Blue)) / 3.0;
        double sum = 0;
        var count = 0;
        for (var y = 0; y < a.Height; y++)
        {
            for (var x = 0; x < a.Width; x++)
            {
                if (Apart(maskA.GetPixel(x, y), maskB.GetPixel(x, y)) < 32)
                    continue;
                sum += Apart(a.GetPixel(x, y), b.GetPixel(x, y));
                count++;
            }
        }
        Assert.True(count > 100, $"only {count} pixels tell the two points apart");
        return sum / count;
    }
}
