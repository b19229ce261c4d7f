/*
 * Checks text elements as a running player lays them out, expands them, scrolls them and gives
 * their views back. Play builds a one-scene story around the given element records and starts it,
 * Text fetches the mounted element, and the tests then read its widget, node and view. BoxHeight
 * is also tested alone, with settings built by Config. Several tests render a second time to show
 * which parts are refreshed and which are left alone. The language, the game database and the view
 * pool are shared across the process, so these tests belong to one collection.
 */
using System.Numerics;
using Render.Components.Elements;
using Render.Models;
using Render.Structs.Game;
using Render.Tests.Scenes;
using Render.Views.ViewObjects;
using Tandrel.Engine.Text;
using Tandrel.Engine.Ui;
using Tandrel.Engine.Ui.Widgets;
using Tandrel.Render.Tests.Support;
using GameDb = Render.Models.Db.Db;

namespace Render.Tests.Components.Elements;

/// <summary>
/// xUnit runs the tests of one collection one after another. Without this, a locale set here, or a
/// view taken elsewhere while TakenCount is being compared, could upset another test.
/// </summary>
[Collection(ProcessWideState.Name)]
public class GeTextTests
{
    /// <summary>
    /// The caller owns the started player and disposes it. The flag table supplies the base.flag
    /// value that the template tests expand.
    /// </summary>
    private static HeadlessPlayer Play(string elements) =>
        new HeadlessPlayer(Stories.With("{ 'uuid': 's1', 'type': 'stay', 'seq': 0, 'elements': [" + elements + "] }", Stories.FlagTable)).Start();

    private static GeText Text(HeadlessPlayer player, string id = "t") => (GeText)player.Current.Elements.GetElement(id)!;

    private static GeTextConfig Config(bool web, bool scroll, float height, int fontSize)
    {
        var config = new GeTextConfig(new Element()) { isWebPosition = web, overflow = scroll ? GeTextConfig.Scroll : "", fontSize = fontSize };
        // Set directly on the config, so a row without scrolling can still carry an authored
        // height, which reading it from a record would have turned into 0.
        config.height = height;
        return config;
    }

    /// <summary>
    /// The returned height is for the text's own rectangle, the out value for the box around it.
    /// Three lines at size 20 make 3 × 20 × 1.13 = 67.8; if the lines need 80, the text gets 80 and
    /// the box stays 67.8. With 100 authored, lines needing exactly 100 change nothing, while 300
    /// gives the text 300 and keeps the box at 100. Scrolling, or placing without the editor's
    /// conversion, returns the authored height as it is.
    /// </summary>
    [Theory]
    // web, scroll, authored height, font size, lines, lines' own height → box height given, box height kept (-1: authored stays)
    [InlineData(true, false, 0, 20, 3, 60, 67.8f, 67.8f)]
    [InlineData(true, false, 0, 20, 3, 80, 80, 67.8f)]
    [InlineData(true, false, 0, 20, 0, 0, 0, 0)]
    [InlineData(true, false, 100, 20, 3, 80, 100, -1)]
    [InlineData(true, false, 100, 20, 3, 100, 100, -1)]
    [InlineData(true, false, 100, 20, 3, 300, 300, 100)]
    [InlineData(true, true, 100, 20, 3, 300, 100, -1)]
    [InlineData(true, true, 100, 20, 1, 30, 100, -1)]
    [InlineData(false, false, 0, 20, 3, 80, 0, -1)]
    [InlineData(false, false, 100, 20, 3, 300, 100, -1)]
    [InlineData(false, true, 100, 20, 3, 300, 100, -1)]
    public void The_box_height_follows_the_lines_unless_an_authored_height_holds(bool web, bool scroll, float height, int fontSize, int lines, float preferred, float given, float kept)
    {
        var result = GeText.BoxHeight(Config(web, scroll, height, fontSize), lines, preferred, out var box);

        Assert.Equal(given, result, 3);
        if (kept < 0)
            Assert.Null(box);
        else
            Assert.Equal(kept, box!.Value, 3);
    }

    [Fact]
    public void A_three_line_text_at_size_20_gets_a_box_of_1_13_times_its_size_per_line_and_its_lines_are_not_cut()
    {
        // The doubled backslash leaves \n in the record, and reading the record turns that into a
        // real line break.
        using var player = Play("{ '_cid': 't', 'type': 'text', 'text': 'one\\ntwo\\nthree', 'style': { 'left': '100', 'top': '200', 'width': '400', 'fontSize': '20' } }");
        var text = Text(player);
        var widget = text.GetText()!;

        Assert.Equal(3, widget.GeneratedLineCount);
        // The width is the authored 400 plus 1, an extra unit that is also added when no width is
        // authored.
        Assert.Equal(new Vector2(401, 67.8f), text.GetGameObject()!.SizeDelta);
        Assert.True(widget.Node.Height >= 67.8f);
        Assert.Equal(VerticalWrapMode.Overflow, widget.VerticalOverflow);
        // The authored left counts from the left edge and the node's position from the centre, so
        // 100 becomes -860.
        Assert.Equal(100 - 960, text.GetGameObject()!.AnchoredPosition.X);
    }

    [Fact]
    public void Without_a_width_the_box_is_as_wide_as_the_text_on_one_line()
    {
        using var player = Play("{ '_cid': 't', 'type': 'text', 'text': 'a rather long line that would wrap', 'style': { 'fontSize': '30' } }");
        var widget = Text(player).GetText()!;

        Assert.Equal(widget.PreferredWidth + 1, Text(player).GetGameObject()!.Width, 3);
        Assert.Equal(1, widget.GeneratedLineCount);
    }

    /// <summary>
    /// Here x and y reach the node unchanged: no half-screen shift is applied and y keeps its sign,
    /// unlike a converted left and top.
    /// </summary>
    [Fact]
    public void A_text_placed_without_the_editors_conversion_sits_where_it_says_from_the_parents_centre()
    {
        using var player = Play("{ '_cid': 't', 'type': 'text', 'isWebPosition': 'false', 'x': '12', 'y': '-30', 'text': 'hi', 'style': { 'fontSize': '20', 'width': '100' } }");

        Assert.Equal(new Vector2(12, -30), Text(player).GetGameObject()!.AnchoredPosition);
    }

    [Fact]
    public void An_empty_text_is_placed_at_a_finite_position()
    {
        using var player = Play("{ '_cid': 't', 'type': 'text', 'text': '', 'style': { 'left': '10', 'top': '20', 'width': '100', 'fontSize': '20' } }");
        var position = Text(player).GetGameObject()!.AnchoredPosition;

        // IsFinite rejects NaN as well as the infinities, and the position is printed if the check
        // fails.
        Assert.True(float.IsFinite(position.X) && float.IsFinite(position.Y), position.ToString());
    }

    /// <summary>
    /// A ${...} part is replaced inside the surrounding text and a leading slash calls a function,
    /// but a leading '=' or '#' has no special meaning and is shown as written.
    /// </summary>
    [Theory]
    [InlineData("Flag ${base.flag}", "Flag 0")]
    [InlineData("/languageGetCode(1)", "en")]
    [InlineData("=1+1", "=1+1")]
    [InlineData("#raw", "#raw")]
    [InlineData("plain", "plain")]
    public void The_text_is_expanded_as_a_template_and_a_function_call_is_called(string written, string shown)
    {
        using var player = Play("{ '_cid': 't', 'type': 'text', 'text': '" + written + "', 'style': { 'fontSize': '20' } }");

        Assert.Equal(shown, Text(player).GetText()!.Text);
        // The described state has to report the expanded text, not the template.
        Assert.Equal(shown, (string?)Text(player).DescribeState()["text"]);
    }

    [Fact]
    public void Props_given_to_a_render_are_what_the_text_expands_against()
    {
        using var player = Play("{ '_cid': 't', 'type': 'text', 'text': 'Hi ${name}', 'style': { 'fontSize': '20' } }");
        var text = Text(player);

        // The element was already rendered once at start without a name; this second render
        // supplies it, so the expanded text differs and reaches the widget.
        text.Render(new Dictionary<string, Newtonsoft.Json.Linq.JToken> { ["name"] = "Ann" }, false, false);

        Assert.Equal("Hi Ann", text.GetText()!.Text);
    }

    [Fact]
    public void A_one_line_text_is_lifted_by_half_its_overhang_and_shifted_by_its_fonts_offset()
    {
        // The offset is put in by replacing an exact piece of the story text. If that piece were
        // worded differently, Replace would change nothing and the position check below would
        // fail.
        var story = Stories.With(
            "{ 'uuid': 's1', 'type': 'stay', 'seq': 0, 'elements': [ { '_cid': 't', 'type': 'text', 'text': 'Hello', 'style': { 'left': '100', 'top': '300', 'width': '600', 'fontSize': '50' } } ] }")
            .Replace("'default_lang': 'en' }", "'default_lang': 'en', 'meta': { 'render': { 'textOffset': { 'NotoSans-Medium': { 'left': 7, 'top': -3 } } } } }");
        using var player = new HeadlessPlayer(story).Start();
        var text = Text(player);
        var widget = text.GetText()!;
        var p = widget.PreferredHeight;
        var box = 50 * GeText.LineHeightFactor;
        // The sum below holds only when the lines overhang the box. For shorter lines the text's
        // rectangle is given the box's own height and there is nothing to lift.
        Assert.True(p > box, "the font's lines are taller than the box");

        // The box is lifted by (p - box) / 2 - (p - box): the text's own rectangle, centred on it, starts (p - box) above the authored top.
        var top = 300 + (p - box) / 2 - (p - box);
        // If p were 66.5, the box of 56.5 would be overhung by 10, making top 300 + 5 - 10 = 295.
        // The font's -3 raises it to 292, and counting up from the centre gives y = 540 - 292 =
        // 248, with x = 100 + 7 - 960 = -853.
        Assert.Equal(new Vector2(100 + 7 - 960, 540 - (top - 3)), text.GetGameObject()!.AnchoredPosition);
        Assert.Equal((601f, box), (text.GetGameObject()!.Width, text.GetGameObject()!.Height));
        Assert.Equal(p, widget.Node.Height, 3);
        Assert.Equal(Vector2.Zero, widget.Node.AnchoredPosition);
    }

    [Fact]
    public void Rendering_again_touches_the_widget_only_when_the_expanded_text_changed()
    {
        using var player = Play("{ '_cid': 't', 'type': 'text', 'text': 'Flag ${base.flag}', 'style': { 'fontSize': '20' } }");
        var text = Text(player);
        var widget = text.GetText()!;
        // A marker written behind the element's back: if the next render wrote the text again, the
        // marker would be lost.
        widget.Text = "left alone";

        text.Render(null, false, false);
        Assert.Equal("left alone", widget.Text);

        // Changes what the template expands to while the template itself stays the same, so the
        // comparison has to be made on the expanded text.
        GameDb.Set("db.base.flag.1", 1);
        text.Render(null, false, false);
        Assert.Equal("Flag 1", widget.Text);
        Assert.Equal("Flag 1", text.GetPrevText());
    }

    [Fact]
    public void The_font_is_chosen_from_the_language_at_each_render()
    {
        using var player = Play("{ '_cid': 't', 'type': 'text', 'text': 'hello', 'style': { 'fontSize': '20', 'fontFamily': 'Serif' } }");
        var text = Text(player);
        Assert.Equal("NotoSans-Medium", text.GetText()!.FontName);

        // The words stay the same across this change, so the font must be applied even when the
        // text itself needs no update. The authored 'Serif' plays no part.
        I18n.SetLocale("th-TH");
        text.Render(null, false, false);

        Assert.Equal("NotoSansThai-Medium", text.GetText()!.FontName);
    }

    [Fact]
    public void A_text_without_size_or_colour_is_laid_out_at_size_0_in_white()
    {
        using var player = Play("{ '_cid': 't', 'type': 'text', 'text': 'hello', 'style': { } }");
        var widget = Text(player).GetText()!;

        Assert.Equal(0, widget.FontSize);
        Assert.Equal(UiColor.White, widget.Color);
    }

    /// <summary>
    /// Opacity goes to the canvas group and leaves the text colour's own alpha at 1. An angle of 90
    /// arrives as a rotation of 270, which is 360 - 90, and a hidden text switches off both its
    /// node and its widget.
    /// </summary>
    [Fact]
    public void Style_settings_reach_the_widget_and_the_view()
    {
        using var player = Play("{ '_cid': 't', 'type': 'text', 'text': 'hi', 'style': { 'fontSize': '20', 'color': '#00ff00', 'textAlign': 'right', 'fontStyle': 'bold', 'opacity': '0.5', 'angle': '90', 'backgroundColor': '#0000ff', 'visible': 'false' } }");
        var text = Text(player);
        var widget = text.GetText()!;
        var node = text.GetGameObject()!;

        Assert.Equal((TextAnchor.UpperRight, FontStyle.Bold, 0.92f), (widget.Alignment, widget.FontStyle, widget.LineSpacing));
        Assert.Equal(new UiColor(0, 1, 0, 1), widget.Color);
        Assert.Equal(new UiColor(0, 0, 1, 1), text.View!.GetBackground().Color);
        Assert.Equal(0.5f, text.View.GetCanvasGroup().Alpha);
        Assert.Equal(270, node.Rotation);
        Assert.False(node.ActiveSelf);
        Assert.False(widget.Enabled);
    }

    [Fact]
    public void A_scrolling_text_keeps_its_box_starts_at_the_top_and_cannot_be_scrolled_past_either_end()
    {
        var lines = string.Join("\\n", Enumerable.Range(1, 12).Select(i => "line " + i));
        using var player = Play("{ '_cid': 't', 'type': 'text', 'text': '" + lines + "', 'style': { 'width': '300', 'height': '100', 'fontSize': '20', 'overflow': 'scroll' } }");
        var text = Text(player);
        var view = text.View!;
        var content = text.GetText()!.Node;
        var c = content.Height;

        Assert.Equal(100, text.GetGameObject()!.Height);
        Assert.True(c > 100);
        // The text is centred on its box, so its top edges meet when it is moved down by half the
        // surplus. If c were 300, it would start at -100.
        Assert.Equal(-(c - 100) / 2, content.AnchoredPosition.Y, 3);
        Assert.True(view.GetScroll().Enabled && view.GetMask().Enabled);
        Assert.True(view.GetCanvasGroup().BlocksRaycasts);

        view.GetScroll().MoveTo(new Vector2(0, 40));
        Assert.Equal(40, content.AnchoredPosition.Y, 3);
        var limit = (c - 100) / 2;
        // With c at 300 the limit is 100: 10,000 and 105 both end at 100, 95 stays 95, and the
        // negative side stops at -100. The pairs just inside and just outside the limit pin the
        // exact edge.
        foreach (var (to, expected) in new[] { (10_000f, limit), (limit + 5, limit), (limit - 5, limit - 5), (-limit - 5, -limit), (-10_000f, -limit) })
        {
            view.GetScroll().MoveTo(new Vector2(0, to));
            Assert.Equal(expected, content.AnchoredPosition.Y, 3);
        }
    }

    [Fact]
    public void A_short_text_in_a_scrolling_box_stays_at_the_top()
    {
        using var player = Play("{ '_cid': 't', 'type': 'text', 'text': 'short', 'style': { 'width': '300', 'height': '100', 'fontSize': '20', 'overflow': 'scroll' } }");
        var text = Text(player);
        var content = text.GetText()!.Node;
        // The same rule as for a long text, with the sign turned: a height of 24 would give (100 -
        // 24) / 2 = 38. Both ends of the scroll range fall on this one position, so a move either
        // way comes back to it.
        var top = (100 - content.Height) / 2;
        Assert.Equal(top, content.AnchoredPosition.Y, 3);

        text.View!.GetScroll().MoveTo(new Vector2(0, -30));
        Assert.Equal(top, content.AnchoredPosition.Y, 3);
        text.View.GetScroll().MoveTo(new Vector2(0, top + 30));
        Assert.Equal(top, content.AnchoredPosition.Y, 3);
    }

    /// <summary>
    /// A width of 8 gives a distance of 8 / 4 = 2, and the colour's alpha of 0.2 is raised to 1. A
    /// colour with a width of 0 leaves the outline off; the last two values of the off rows are not
    /// checked.
    /// </summary>
    [Theory]
    [InlineData("", "0", false, 0, 0)]
    [InlineData("rgba(255, 0, 0, 0.2)", "8", true, 2, 1)]
    [InlineData("#00f", "0", false, 0, 0)]
    public void A_stroke_colour_turns_the_outline_on_opaque_with_a_quarter_of_the_stroke_width(string stroke, string width, bool on, float distance, float alpha)
    {
        using var player = Play("{ '_cid': 't', 'type': 'text', 'text': 'hi', 'style': { 'fontSize': '20', 'textStrokeColor': '" + stroke + "', 'textStrokeWidth': '" + width + "' } }");
        var text = Text(player);
        var outline = text.View!.GetOutline();

        Assert.Equal(on, outline.Enabled);
        // Whatever the view had before, a render leaves the outline as the record says.
        text.View.SetOutline(UiColor.Black, on ? 0 : 5);
        // The text has not changed since the first render, so this shows that the outline is set
        // again regardless of the check that spares the widget's text.
        text.Render(null, false, false);
        Assert.Equal(on, outline.Enabled);
        if (on)
        {
            Assert.Equal(new Vector2(distance, distance), outline.EffectDistance);
            Assert.Equal(alpha, outline.EffectColor.A);
            Assert.Equal(1, outline.EffectColor.R);
        }
    }

    [Fact]
    public void A_destroyed_text_gives_back_a_clean_view()
    {
        using var player = Play("{ '_cid': 't', 'type': 'text', 'text': 'scrolling', 'style': { 'height': '50', 'fontSize': '20', 'overflow': 'scroll', 'backgroundColor': '#ff0000', 'opacity': '0.3' } }");
        var text = Text(player);
        var view = text.View!;
        // The position and scale are moved off their defaults first, so that the checks below can
        // tell a real reset from values that were never touched.
        view.GetText().Node.AnchoredPosition = new Vector2(0, 33);
        view.Node.LocalScale = new Vector2(2, 2);
        // Counted just before the element goes and compared as a difference, so other views that
        // are still taken do not matter.
        var taken = ViewObjectManager.TakenCount<GeTextViewObject>();

        text.Destroy();

        // The view returns to the pool for another text to use, so whatever is left on it would
        // show up there. The reference taken earlier is what lets the test look at it after the
        // element has let go.
        Assert.Equal(taken - 1, ViewObjectManager.TakenCount<GeTextViewObject>());
        Assert.Equal("", view.GetText().Text);
        Assert.False(view.GetScroll().Enabled);
        Assert.False(view.GetMask().Enabled);
        Assert.Equal(Vector2.Zero, view.GetText().Node.AnchoredPosition);
        Assert.Equal(GeTextConfig.NearlyClear, view.GetBackground().Color);
        Assert.Equal(Vector2.One, view.Node.LocalScale);
        Assert.Equal(1, view.GetCanvasGroup().Alpha);
        Assert.EndsWith("(Recycled)", view.Node.Name);
        Assert.Null(text.GetText());
    }
}
