/*
 * Tests text layout: breaking into lines, shaping into glyphs, font fallback, alignment and
 * caching, and how UiText reports the result. Most tests ask the shared engine for a layout
 * through one helper and examine its lines and glyphs. They check ranges and relations more than
 * exact numbers, since widths depend on the installed fonts.
 */
using Tandrel.Engine.Text;
using Tandrel.Engine.Tests.Ui;
using Tandrel.Engine.Ui;
using Tandrel.Engine.Ui.Widgets;

namespace Tandrel.Engine.Tests.Text;

public class TextLayoutTests
{
    private static readonly TextEngine Engine = TextEngine.Shared;

    /// <summary>
    /// The defaults are the common case, so a test names just what it varies. The whole set of
    /// values forms the key under which the engine caches the layout.
    /// </summary>
    private static TextLayout Layout(string text, float width, string font = "NotoSans-Medium", int size = 20, bool wrap = true, HorizontalAlignment align = HorizontalAlignment.Left) =>
        Engine.Layout(new TextLayoutKey(text, font, FontStyle.Normal, size, width, wrap, 1f, align));

    [Fact]
    public void Words_wrap_at_spaces_within_the_width()
    {
        var layout = Layout("The quick brown fox jumps over the lazy dog", 150);

        Assert.InRange(layout.LineCount, 3, 5);
        // The extra 0.01 allows for rounding in the sum of float advances.
        Assert.All(layout.Lines, line => Assert.True(line.Width <= 150.01f, $"line of {line.Width}"));
        // Each line ends at a word: no line starts with a space.
        Assert.All(layout.Lines, line => Assert.NotEqual(' ', "The quick brown fox jumps over the lazy dog"[line.Start]));
        Assert.Equal(layout.LineHeight * layout.LineCount, layout.Height, 3);
        // The preferred width is that of the text without wrapping, so it goes far beyond the box
        // of 150.
        Assert.True(layout.PreferredWidth > 300);
    }

    [Fact]
    public void Unwrapped_text_keeps_one_line_per_paragraph()
    {
        var layout = Layout("first line\nsecond line that is longer", 50, wrap: false);

        Assert.Equal(2, layout.LineCount);
        // Without wrapping the box width of 50 has no effect, and the preferred width is that of
        // the longest paragraph, here the second.
        Assert.Equal(layout.PreferredWidth, layout.Lines[1].Width, 3);
    }

    [Fact]
    public void An_overlong_word_breaks_between_characters()
    {
        // There is no space to break at, so keeping the word whole would overflow the box.
        var layout = Layout("Supercalifragilisticexpialidocious", 80);

        Assert.True(layout.LineCount >= 3);
        Assert.All(layout.Lines, line => Assert.True(line.Width <= 80.01f));
    }

    [Fact]
    public void Chinese_breaks_between_characters_and_shapes_to_real_glyphs()
    {
        const string text = "我们一起去看电影吧，好不好？今天天气很好。";
        var layout = Layout(text, 100, "NotoSansCJKtc-Medium");

        Assert.True(layout.LineCount >= 4);
        var glyphs = layout.Lines.SelectMany(l => l.Glyphs).ToList();
        // Each character here is one UTF-16 unit and gets one glyph, so the counts match. That
        // would not hold for Thai, where marks combine.
        Assert.Equal(text.Length, glyphs.Count);
        // Glyph 0 is the font's sign for a missing character.
        Assert.DoesNotContain(glyphs, g => g.GlyphId == 0);
        Assert.All(glyphs, g => Assert.Contains("CJK", g.Face.Source));
        // Closing punctuation never starts a line.
        Assert.All(layout.Lines.Skip(1), line => Assert.DoesNotContain(text[line.Start], "，？。"));
    }

    [Fact]
    public void Thai_shapes_with_marks_attached_and_no_missing_glyphs()
    {
        const string text = "สวัสดีครับ ยินดีต้อนรับ";
        // The box is wide enough for one line, so the glyph positions compared below all belong to
        // the same line.
        var layout = Layout(text, 1000, "NotoSansThai-Medium");

        var glyphs = layout.Lines.SelectMany(l => l.Glyphs).ToList();
        Assert.Single(layout.Lines);
        Assert.NotEmpty(glyphs);
        Assert.DoesNotContain(glyphs, g => g.GlyphId == 0);
        Assert.All(glyphs, g => Assert.Contains("Thai", g.Face.Source));
        // Marks sit on their base: fewer distinct pen positions than glyphs.
        Assert.True(glyphs.Select(g => g.X).Distinct().Count() < glyphs.Count);
    }

    [Fact]
    public void Characters_the_font_lacks_come_from_the_fallback_chain()
    {
        var layout = Layout("Hello 世界 สวัสดี", 2000);

        var sources = layout.Lines.SelectMany(l => l.Glyphs).Select(g => g.Face.Source).Distinct().ToList();
        Assert.DoesNotContain(layout.Lines.SelectMany(l => l.Glyphs), g => g.GlyphId == 0);
        // Latin, Chinese and Thai each need another font file, hence three sources or more; the
        // message lists those found.
        Assert.True(sources.Count >= 3, string.Join(", ", sources));
    }

    [Fact]
    public void Layouts_are_cached_by_their_key()
    {
        var a = Layout("cached text", 200);
        var b = Layout("cached " + "text", 200);

        // Asks for the same object and not just an equal one: the second request must come from
        // the cache.
        Assert.Same(a, b);
    }

    [Theory]
    [InlineData(HorizontalAlignment.Left, 0f)]
    [InlineData(HorizontalAlignment.Center, 0.5f)]
    [InlineData(HorizontalAlignment.Right, 1f)]
    public void Lines_align_in_the_box(HorizontalAlignment alignment, float share)
    {
        var layout = Layout("abc", 300, align: alignment);

        var line = layout.Lines[0];
        Assert.Equal((300 - line.Width) * share, line.X, 3);
    }

    [Fact]
    public void Text_widget_reports_line_count_and_preferred_height_for_its_width()
    {
        var (_, canvas) = UiFixture.Screen();
        var node = canvas.AddChild("Text");
        var text = node.AddComponent<UiText>();
        text.FontSize = 20;
        text.Text = "one two three four five six seven eight nine ten";
        text.VerticalOverflow = VerticalWrapMode.Overflow;
        // The box is lower than one line. With Overflow the height is ignored and all wrapped
        // lines count; with Truncate, further down, the same box has room for none.
        node.SizeDelta = new(120, 10);

        Assert.True(text.GeneratedLineCount >= 3);
        Assert.Equal(text.Layout.HeightOf(text.GeneratedLineCount), text.PreferredHeight, 3);
        // The box height from the player's rule: at least 1.13 × font size per line.
        Assert.True(text.PreferredHeight >= 20 * 1.13f * text.GeneratedLineCount);

        text.VerticalOverflow = VerticalWrapMode.Truncate;
        Assert.Equal(0, text.GeneratedLineCount);
        // Room for two lines and one unit to spare gives two. Changing the size alone must be
        // enough to renew the count.
        node.SizeDelta = new(120, text.Layout.HeightOf(2) + 1);
        Assert.Equal(2, text.GeneratedLineCount);
    }

    [Fact]
    public void Font_size_zero_lays_out_nothing()
    {
        // Size zero must give an empty layout and not an error or a division by zero.
        var layout = Layout("anything", 100, size: 0);

        Assert.Equal(0, layout.LineCount);
        Assert.Equal(0, layout.PreferredWidth);
        Assert.Equal(0, layout.Height);
    }
}
