/*
 * Checks the state of a text view after Prepare, how its outline reacts to different widths, and
 * what hiding it switches off. Each test builds its own view and calls Prepare before it touches
 * the widgets.
 */
using System.Numerics;
using Render.Views.ViewObjects;
using Tandrel.Engine.Ui;

namespace Render.Tests.Views;

public class GeTextViewObjectTests
{
    [Fact]
    public void A_new_text_view_has_its_scroll_mask_and_outline_off_and_a_nearly_clear_background()
    {
        var view = new GeTextViewObject();
        view.Prepare();

        Assert.False(view.GetScroll().Enabled || view.GetMask().Enabled || view.GetOutline().Enabled);
        // This is one step of an 8-bit alpha channel, the faintest value above fully clear.
        Assert.Equal(1f / 255f, view.GetBackground().Color.A, 6);
        // The text's own node is the scroll content, so scrolling moves the text itself, and only
        // vertically.
        Assert.Same(view.GetText().Node, view.GetScroll().Content);
        Assert.Equal((false, true, 100f), (view.GetScroll().Horizontal, view.GetScroll().Vertical, view.GetScroll().ScrollSensitivity));
        Assert.Equal("Text", view.GetText().Node.Name);
    }

    [Fact]
    public void Outline_width_0_turns_it_off_a_positive_width_on_and_a_negative_one_changes_nothing()
    {
        var view = new GeTextViewObject();
        view.Prepare();
        var red = new UiColor(1, 0, 0, 1);

        view.SetOutline(red, 3);
        Assert.True(view.GetOutline().Enabled);
        Assert.Equal((red, new Vector2(3, 3)), (view.GetOutline().EffectColor, view.GetOutline().EffectDistance));

        // White is passed with the negative width so that a colour slipping through would show.
        // The outline must stay on and red from the call before.
        view.SetOutline(UiColor.White, -1);
        Assert.True(view.GetOutline().Enabled);
        Assert.Equal(red, view.GetOutline().EffectColor);

        view.SetOutline(red, 0);
        Assert.False(view.GetOutline().Enabled);
    }

    [Fact]
    public void Hiding_a_text_view_switches_its_widgets_and_leaves_the_node_active()
    {
        var view = new GeTextViewObject();
        view.Prepare();

        view.SetVisible(false);

        // Hiding works through each widget's Enabled flag, so ActiveSelf does not tell whether a
        // text view can be seen.
        Assert.True(view.Node.ActiveSelf);
        Assert.False(view.GetText().Enabled || view.GetBackground().Enabled);
    }
}
