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
            $"outline {outline}, {secondsPerCharacter * 1000:0} ms a character: {typingFrames} typing frames, {uploads} text uploads ({uploads / (double)typingFrames:0.00} a frame); {window.Stats}"));
        Assert.Equal(Paragraph, text.Text);
        Assert.True(typingFrames > 10, $"the reveal took only {typingFrames} frames");
        Assert.Equal(1, uploads);
    }
}
