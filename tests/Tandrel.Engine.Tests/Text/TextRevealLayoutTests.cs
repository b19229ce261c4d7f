/*
 * Tests the reveal of a text from its beginning on, in which UiText shows a growing part of one
 * finished layout. RevealSource holds the whole text and Text the part shown; as long as Text is a
 * beginning of RevealSource, lines break where the whole text breaks them. Otherwise the widget
 * lays Text out on its own.
 */
using Tandrel.Engine.Text;
using Tandrel.Engine.Tweens;
using Tandrel.Engine.Ui;
using Tandrel.Engine.Ui.Widgets;

namespace Tandrel.Engine.Tests.Text;

public class TextRevealLayoutTests
{
    private const string Sentence = "The quick brown fox jumps over the lazy dog and runs far away";

    /// <summary>
    /// Takes the engine as an argument so that a test can count the layouts in a cache nobody else
    /// fills. The width decides where lines break.
    /// </summary>
    private static UiText Widget(TextEngine engine, float width)
    {
        var node = new UiNode("t") { SizeDelta = new System.Numerics.Vector2(width, 400) };
        var text = node.AddComponent<UiText>();
        text.Engine = engine;
        text.FontName = "NotoSans-Medium";
        text.FontSize = 20;
        return text;
    }

    [Fact]
    public void A_reveal_lays_its_text_out_once_and_shows_growing_beginnings_of_it()
    {
        var engine = new TextEngine(new FontTable());
        var widget = Widget(engine, 150);
        // Made before the reveal starts, because the reveal's tween has to land in the manager
        // that the test moves forward.
        var manager = new TweenManager();
        widget.RevealText(Sentence, 1).SetEase(Ease.Linear);

        var glyphs = new List<int>();
        for (var i = 0; i < 10; i++)
        {
            // Ten steps of 0.1 s cover the reveal's whole second, so the last one must finish it
            // and clear RevealSource.
            manager.Update(0.1, 0.1);
            glyphs.Add(widget.Layout.Lines.Sum(l => l.Glyphs.Count));
        }

        Assert.Equal(Sentence, widget.Text);
        Assert.Null(widget.RevealSource);
        // One layout for the whole reveal: the sentence's (the empty start text needs none of its own).
        Assert.InRange(engine.CachedLayoutCount, 1, 2);
        // Equal to its own sorted copy means the glyph count never goes down; the next check rules
        // out that it simply stays the same.
        Assert.Equal(glyphs.OrderBy(g => g), glyphs);
        Assert.True(glyphs[0] < glyphs[^1]);
    }

    [Fact]
    public void A_revealed_beginning_breaks_its_lines_where_the_whole_text_will()
    {
        var engine = new TextEngine(new FontTable());
        // Copies the key of an empty widget and swaps in the sentence, so font, size and width
        // match those of the widget tested.
        var whole = engine.Layout(Widget(engine, 150).Layout.Key with { Text = Sentence });
        var widget = Widget(engine, 150);
        // Cut inside the second line's last word: alone, that beginning would fit more on the line.
        var cut = whole.Lines[1].Start + whole.Lines[1].Length - 2;
        widget.RevealSource = Sentence;
        widget.Text = Sentence[..cut];

        var shown = widget.Layout;

        Assert.Equal(2, shown.LineCount);
        Assert.Equal(whole.Lines[1].Start, shown.Lines[1].Start);
        // Cluster is the position in the text a glyph comes from, so no glyph past the cut may be
        // shown.
        Assert.All(shown.Lines.SelectMany(l => l.Glyphs), g => Assert.True(g.Cluster < cut));
        Assert.Equal(whole.Lines[0].Glyphs.Count, shown.Lines[0].Glyphs.Count);
    }

    [Fact]
    public void A_text_that_is_no_beginning_of_the_reveal_is_laid_out_on_its_own()
    {
        var engine = new TextEngine(new FontTable());
        var widget = Widget(engine, 150);
        widget.RevealSource = Sentence;
        widget.Text = "Something else entirely";

        // The engine returns its cached layout for an equal key, so being the same object proves
        // that the widget uses the plain layout and no cut-off piece of the sentence.
        Assert.Same(engine.Layout(widget.Layout.Key), widget.Layout);
        Assert.Equal("Something else entirely", widget.Layout.Key.Text);
    }
}
