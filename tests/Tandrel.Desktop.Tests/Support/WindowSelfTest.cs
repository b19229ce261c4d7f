/*
 * Builds a small UI tree with one red image and one text, runs it in a real window and judges the
 * result only from the saved capture. Run places both elements through Place, lets the window
 * write the screenshot when it stops, then samples pixels at the same design coordinates. Failed
 * checks are returned as a Result with a message instead of thrown, and findings about the pixels
 * are gathered so one run reports them together.
 */
using SkiaSharp;
using Tandrel.Desktop.Window;
using Tandrel.Engine.Loop;
using Tandrel.Engine.Media.Textures;
using Tandrel.Engine.Ui;
using Tandrel.Engine.Ui.Widgets;

namespace Tandrel.Desktop.Tests.Support;

/// <summary>
/// A check of the real window: opens it, shows a red picture at the design rectangle (100, 100,
/// 600×300) and a white text at (1000, 100, 800×300), captures the screen to a PNG after some frames
/// and looks at the pixels where each should be. Needs a display (run it under xvfb-run).
/// </summary>
public static class WindowSelfTest
{
    public sealed record Result(bool Passed, string Message, FrameStats Stats, string ScreenshotPath);

    public static Result Run(string screenshotPath, int frames = 90, int width = 960, int height = 540, int framesPerSecond = 60)
    {
        var loop = new MainLoop();
        using var ui = new UiSystem(loop, width, height);
        ui.ClearColor = new UiColor(0.1f, 0.1f, 0.1f, 1);
        var canvas = ui.Screen.CreateCanvas("Canvas");
        Place(canvas, "Image", 100, 100, 600, 300).AddComponent<UiImage>().Sprite = Sprite.Whole(Texture2D.Solid(8, 8, new SKColor(230, 20, 20)));
        var text = Place(canvas, "Text", 1000, 100, 800, 300).AddComponent<UiText>();
        text.Text = "Tandrel 你好 สวัสดี";
        text.FontSize = 110;
        text.Color = UiColor.White;
        text.Alignment = Engine.Text.TextAnchor.MiddleCenter;

        // The design space stays 1920×1080 whatever the window size, so the coordinates above and
        // the samples below hold for other widths and heights.
        var window = new RaylibWindow("Tandrel window check", 1920, 1080, framesPerSecond, width, height);
        long ran = 0;
        // The stop callback counts its own calls, so the run ends on call number frames; the
        // capture must be written before the checks below can start.
        window.Run(ui, () => ++ran >= frames, screenshotPath);

        if (!File.Exists(screenshotPath))
            return new Result(false, "no screenshot was written", window.Stats, screenshotPath);
        using var shot = SKBitmap.Decode(screenshotPath);
        if (shot == null)
            return new Result(false, "the screenshot is not a picture", window.Stats, screenshotPath);
        // Maps design units to capture pixels: a 960-wide capture gives 0.5, so design point (400,
        // 250) is read at pixel (200, 125).
        var scale = shot.Width / 1920f;
        SKColor At(float x, float y) => shot.GetPixel((int)(x * scale), (int)(y * scale));
        var imagePixel = At(400, 250);
        var background = At(960, 800);
        var bright = 0;
        // Samples the text's rectangle every 4 design units, 200 × 75 = 15,000 points. Glyphs
        // cover only part of it, so 100 bright ones are enough to pass.
        for (var x = 1000; x < 1800; x += 4)
        {
            for (var y = 100; y < 400; y += 4)
            {
                var c = At(x, y);
                if (c.Red > 200 && c.Green > 200 && c.Blue > 200)
                    bright++;
            }
        }
        var problems = new List<string>();
        if (imagePixel.Red < 200 || imagePixel.Green > 60)
            problems.Add($"the picture's centre is {imagePixel}, not red");
        if (background.Red > 60 || background.Green > 60)
            problems.Add($"the background is {background}, not dark");
        if (bright < 100)
            problems.Add($"only {bright} bright pixels where the text should be");
        if (shot.Width != width || shot.Height != height)
            problems.Add($"the capture is {shot.Width}×{shot.Height}, not {width}×{height}");
        var message = problems.Count == 0 ? $"window check passed: {window.Stats}" : string.Join("; ", problems);
        return new Result(problems.Count == 0, message, window.Stats, screenshotPath);
    }

    /// <summary>
    /// Turns a top-left design position into an offset from the centre of the 1920×1080 canvas with
    /// y pointing up: left 100, top 100 becomes (-860, 440). The pivot (0, 1) makes that point the
    /// node's top-left corner.
    /// </summary>
    private static UiNode Place(UiNode parent, string name, float left, float top, float width, float height) => new(name, parent)
    {
        Pivot = new System.Numerics.Vector2(0, 1),
        AnchoredPosition = new System.Numerics.Vector2(left - 960, 540 - top),
        SizeDelta = new System.Numerics.Vector2(width, height),
    };
}
