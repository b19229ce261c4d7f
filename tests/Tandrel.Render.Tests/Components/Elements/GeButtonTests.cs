/*
 * Checks that a button draws its text through a caption element of its own, and that the size of
 * the button, the caption and a late picture stay in step. Most tests play a story with one button
 * `b` and read the nodes, widgets and views it produced; the mapping of alignments and the caption
 * record are checked directly on static methods of `GeButton`. The caption is reached through the
 * button, because it is in no scene collection. Throughout, the caption is one unit wider than its
 * button.
 */
using System.Numerics;
using Render.Components.Elements;
using Render.Structs.Game;
using Render.Tests.Scenes;
using Render.Views.ViewObjects;
using Tandrel.Engine.Text;
using Tandrel.Engine.Ui;
using Tandrel.Render.Tests.Request;
using Tandrel.Render.Tests.Support;
using Loader = Render.Request.Request;

namespace Render.Tests.Components.Elements;

/// <summary>
/// The counts of taken views and the loader's base url are static, so these tests must not run
/// beside others that use them.
/// </summary>
[Collection(ProcessWideState.Name)]
public class GeButtonTests
{
    /// <summary>
    /// `style` is the inside of the style object, without braces. `extra` is pasted after the text,
    /// so it must be empty or begin with a comma.
    /// </summary>
    private static HeadlessPlayer Play(string style, string extra = "") =>
        new HeadlessPlayer(Stories.With("{ 'uuid': 's1', 'type': 'stay', 'seq': 0, 'elements': [ { '_cid': 'b', 'type': 'btn', 'text': 'Go'" + extra + ", 'style': { " + style + " } } ] }")).Start();

    private static GeButton Button(HeadlessPlayer player) => (GeButton)player.Current.Elements.GetElement("b")!;

    private static GeText Caption(HeadlessPlayer player) => (GeText)Button(player).text!;

    /// <summary>
    /// Only the three exact lower-case names are mapped. Any other value passes unchanged, even
    /// "Center" with a capital, and null becomes an empty string.
    /// </summary>
    [Theory]
    [InlineData("left", "middleleft")]
    [InlineData("center", "middlecenter")]
    [InlineData("right", "middleright")]
    [InlineData("lowerleft", "lowerleft")]
    [InlineData("Center", "Center")]
    [InlineData(null, "")]
    public void Left_centre_and_right_captions_sit_in_the_middle_of_the_button(string? align, string caption)
    {
        Assert.Equal(caption, GeButton.CaptionAlign(align));
    }

    [Fact]
    public void The_caption_record_holds_the_buttons_text_look_and_size_centred_and_nothing_else()
    {
        // `left` is set here only to show that the button's position is not carried into the
        // caption's record.
        var settings = new GeElementConfig(Documents.ReadRecord<Element>("{ 'type': 'btn', 'style': { 'color': '#123456', 'fontSize': '30px', 'left': '5' } }"));

        var record = GeButton.CaptionRecord(new Element { _cid = GeButton.CaptionId }, "Go", settings, "middleright", 300.5f, 80);

        Assert.Equal(("ButtonText", "Go", null), (record._cid, record.text, record.type));
        Assert.Equal(("#123456", "30px", "middleright"), (record.style.color, record.style.fontSize, record.style.align));
        // The sizes are handed over as numbers and stored as text with a decimal point.
        Assert.Equal(("300.5", "80"), (record.style.width, record.style.height));
        Assert.Null(record.style.left);
        Assert.Equal(new List<float> { 0.5f, 0.5f }, record.anchor);
        Assert.Equal("False", record.isWebPosition);
    }

    [Fact]
    public void The_caption_is_a_text_of_the_button_centred_on_it_as_wide_as_it_and_in_no_collection()
    {
        using var player = Play("'left': '640', 'top': '300', 'width': '640', 'height': '120', 'fontSize': '44px', 'color': '#ff0000', 'textAlign': 'right'");
        var button = Button(player);
        var caption = Caption(player);
        var node = button.GetGameObject()!;
        var widget = caption.GetText()!;

        // The button's `_uTxt` is the caption's own widget, not a second one.
        Assert.Same(widget, button._uTxt);
        Assert.Same(node, caption.GetGameObject()!.Parent);
        Assert.Equal(Vector2.Zero, caption.GetGameObject()!.AnchoredPosition);
        // The button's 640 plus 1.
        Assert.Equal(641, caption.GetGameObject()!.Width);
        Assert.Equal((TextAnchor.MiddleRight, 44, new UiColor(1, 0, 0, 1)), (widget.Alignment, widget.FontSize, widget.Color));
        Assert.Equal("Go", widget.Text);
        // Positions count from the centre of the 1920 × 1080 canvas with y upwards, so (640, 300)
        // becomes (-320, 240).
        Assert.Equal(new Vector2(640 - 960, 540 - 300), node.AnchoredPosition);
        Assert.Equal(new Vector2(640, 120), node.SizeDelta);
        // Looking up the caption by its id finds nothing, and the button is the scene's only
        // element.
        Assert.Null(player.Current.Elements.GetElement(GeButton.CaptionId));
        Assert.Single(player.Current.Elements);
        Assert.Equal("Go", (string?)button.DescribeState()["text"]);
    }

    [Fact]
    public void The_buttons_state_shows_its_caption_as_expanded_and_its_look()
    {
        using var player = new HeadlessPlayer(Stories.With("{ 'uuid': 's1', 'type': 'stay', 'seq': 0, 'elements': [ { '_cid': 'b', 'type': 'btn', 'text': 'Flag ${base.flag}', 'style': { 'width': '100', 'height': '50', 'opacity': '0.4', 'angle': '30', 'visible': 'false' } } ] }", Stories.FlagTable)).Start();
        var button = Button(player);
        var view = button.GetViewObject()!;

        Assert.Equal("Flag 0", (string?)button.DescribeState()["text"]);
        // An invisible button has its node inactive and its image disabled, yet it counts as
        // mounted all the same.
        Assert.Equal((false, false, false), (view.Node.ActiveSelf, view.GetUIImage().Enabled, view.Visible));
        // The angle appears on the node as 360 - 30 = 330.
        Assert.Equal((0.4f, 330f), (view.GetCanvasGroup().Alpha, view.Node.Rotation));
        Assert.Equal("mounted", button._lifecycle);
    }

    [Fact]
    public void A_button_without_font_size_or_colour_gives_a_white_caption_of_size_0_and_keeps_a_lower_alignment()
    {
        using var player = Play("'width': '100', 'height': '50', 'textAlign': 'lowerleft'");
        var widget = Caption(player).GetText()!;

        Assert.Equal((0, UiColor.White, TextAnchor.LowerLeft), (widget.FontSize, widget.Color, widget.Alignment));
    }

    [Fact]
    public void Rendering_again_patches_the_same_caption()
    {
        using var player = Play("'width': '100', 'height': '50', 'fontSize': '20'");
        var button = Button(player);
        var caption = button.text;
        // Counted before the second render: an unchanged count afterwards shows that no further
        // text view was taken.
        var textViews = ViewObjectManager.TakenCount<GeTextViewObject>();

        // The patch names only text, width and alignment; the new width has to reach the caption
        // too, as 200 + 1.
        button.PatchConfig(new Element { text = "Stop", style = new ElementStyle { width = "200", textAlign = "center" } });
        button.Render(null, false, false);

        Assert.Same(caption, button.text);
        Assert.Equal(textViews, ViewObjectManager.TakenCount<GeTextViewObject>());
        var widget = Caption(player).GetText()!;
        Assert.Equal(("Stop", TextAnchor.MiddleCenter), (widget.Text, widget.Alignment));
        Assert.Equal(201, Caption(player).GetGameObject()!.Width);
        Assert.Equal(GeButton.CaptionId, caption!.GetId());
    }

    [Fact]
    public void A_destroyed_button_gives_back_its_view_and_its_captions_view()
    {
        using var player = Play("'width': '100', 'height': '50'");
        var button = Button(player);
        // Held before the button is destroyed, so the returned view can still be inspected for
        // leftovers.
        var view = button.GetViewObject()!;
        // Gives the click event a listener, so that the count of 0 below proves it was cleared.
        view.GetUIButton().OnClick.AddListener(_ => { });
        var (texts, buttons) = (ViewObjectManager.TakenCount<GeTextViewObject>(), ViewObjectManager.TakenCount<GeButtonViewObject>());

        button.Destroy();

        // Compared with the counts from before, since the totals are shared by the whole process.
        Assert.Equal((texts - 1, buttons - 1), (ViewObjectManager.TakenCount<GeTextViewObject>(), ViewObjectManager.TakenCount<GeButtonViewObject>()));
        Assert.Null(button.text);
        Assert.Empty(view.Node.Children);
        Assert.Equal(0, view.GetUIButton().OnClick.ListenerCount);
        Assert.Null(view.GetUIImage().Sprite);
        Assert.Equal("destroyed", button._lifecycle);
    }

    [Fact]
    public void A_button_without_a_size_takes_the_size_of_the_picture_it_has_at_render()
    {
        // The picture travels inside the url as base64, so it is there at the first render and
        // needs no download.
        var picture = Convert.ToBase64String(LoaderFixture.Png(30, 20));
        using var player = Play("'width': '0'", ", 'url': '" + picture + "'");

        // A width of "0" counts as no size, just as the missing height does, so both come from the
        // 30 × 20 picture.
        Assert.Equal(new Vector2(30, 20), Button(player).GetGameObject()!.SizeDelta);
        Assert.Equal(31, Caption(player).GetGameObject()!.Width);
    }

    [Fact]
    public void A_button_without_a_size_whose_picture_comes_later_is_sized_when_it_arrives()
    {
        using var player = new HeadlessPlayer(Stories.With("{ 'uuid': 's1', 'type': 'stay', 'seq': 0, 'elements': [ { '_cid': 'b', 'type': 'btn', 'text': 'Go', 'url': '/img/away.png', 'style': { 'height': '40' } } ] }"));
        // Nobody listens there: the download fails and the placeholder picture arrives instead.
        Loader.resourceBaseUrl = "http://127.0.0.1:1";
        player.Start();
        var node = Button(player).GetGameObject()!;
        // Before the picture arrives the missing width is 0, while the given height already holds.
        Assert.Equal(new Vector2(0, 40), node.SizeDelta);

        // The download runs in real time and the player only moves when stepped, so each round
        // steps and then sleeps. The wait ends when a width appears, or after 500 rounds, about
        // five seconds or more.
        for (var i = 0; i < 500 && node.SizeDelta.X == 0; i++)
        {
            player.Step();
            Thread.Sleep(10);
        }

        // The placeholder supplies only the missing width, 1; the given height of 40 stays. The
        // caption is 1 + 1 = 2 wide.
        Assert.Equal(new Vector2(1, 40), node.SizeDelta);
        Assert.Equal(2, Caption(player).GetGameObject()!.Width);
    }

    [Fact]
    public void A_late_picture_does_not_undo_a_size_given_by_a_later_render()
    {
        using var player = new HeadlessPlayer(Stories.With("{ 'uuid': 's1', 'type': 'stay', 'seq': 0, 'elements': [ { '_cid': 'b', 'type': 'btn', 'text': 'Go', 'url': '/img/away.png', 'style': { 'height': '40' } } ] }"));
        Loader.resourceBaseUrl = "http://127.0.0.1:1";
        player.Start();
        var button = Button(player);
        // The width is given while the picture is still on its way, so nothing is missing any more
        // when it arrives.
        button.PatchConfig(new Element { style = new ElementStyle { width = "200" } });
        button.Render(null, false, false);
        var image = button.GetViewObject()!.GetUIImage();

        // Waits for the sprite, not for a size, because the size is what must not change here.
        for (var i = 0; i < 500 && image.OverrideSprite == null; i++)
        {
            player.Step();
            Thread.Sleep(10);
        }

        // Without this check the test would also pass when the picture never came and the wait ran
        // out.
        Assert.NotNull(image.OverrideSprite);
        Assert.Equal(new Vector2(200, 40), button.GetGameObject()!.SizeDelta);
    }
}
