/*
 * Plays one-scene stories in a headless player and checks the image and background elements that
 * result: size, position, tint, sprite, opacity and lifecycle. Most tests hand Play some element
 * JSON, fetch the element by its _cid from the current scene and inspect its node or UI image. The
 * tests that need a changed design size or download address build the player themselves, because
 * the static setting has to change between construction and Start. Others go on to act on the
 * mounted element, by rendering again, setting a second sprite or destroying it, and then compare
 * the state before and after.
 */
using System.Numerics;
using Render.Components.Elements;
using Render.Tests.Scenes;
using Render.Views.ViewObjects;
using SkiaSharp;
using Tandrel.Engine.Media.Textures;
using Tandrel.Engine.Ui;
using Tandrel.Render.Tests.Request;
using Tandrel.Render.Tests.Support;

namespace Render.Tests.Components.Elements;

/// <summary>
/// The tests replace static state such as App.config and Request.resourceBaseUrl, so they share a
/// collection; xUnit does not run classes of one collection in parallel with each other.
/// </summary>
[Collection(ProcessWideState.Name)]
public class PictureElementTests
{
    /// <summary>
    /// The picture travels inside the url as Base64, so no server is involved. Its width of 4 is
    /// what later assertions use to recognise it.
    /// </summary>
    private static readonly string Picture = Convert.ToBase64String(Texture2D.Solid(4, 2, SKColors.Teal).EncodePng());

    /// <summary>
    /// The caller owns the started player and must dispose it. Several elements can be passed as
    /// one comma-separated string, since the text is spliced straight into the JSON array.
    /// </summary>
    private static HeadlessPlayer Play(string elements) =>
        new HeadlessPlayer(Stories.With("{ 'uuid': 's1', 'type': 'stay', 'seq': 0, 'elements': [" + elements + "] }")).Start();

    /// <summary>
    /// A size that is missing, zero or negative falls back to 1920 × 1080. Percentages are taken of
    /// that canvas: 50% of 1920 is 960 and 25% of 1080 is 270.
    /// </summary>
    [Theory]
    [InlineData("", 1920, 1080)]
    [InlineData("'width': '0', 'height': '-5',", 1920, 1080)]
    [InlineData("'width': '800', 'height': '600',", 800, 600)]
    [InlineData("'width': '50%', 'height': '25%',", 960, 270)]
    public void A_background_without_a_size_covers_the_design_canvas(string size, float width, float height)
    {
        using var player = Play("{ '_cid': 'bg', 'type': 'bg', 'style': { " + size + " 'backgroundColor': '#000' } }");
        var bg = (GeBackgroundImage)player.Current.Elements.GetElement("bg")!;

        Assert.Equal(new Vector2(width, height), bg.GetGameObject()!.SizeDelta);
        // Positions count from the centre of the canvas with y upwards, so the top left corner is
        // (-1920 / 2, 1080 / 2). With the pivot at (0, 1) the node hangs from that corner whatever
        // its size.
        Assert.Equal(new Vector2(-960, 540), bg.GetGameObject()!.AnchoredPosition);
        Assert.Equal(new Vector2(0, 1), bg.GetGameObject()!.Pivot);
        Assert.Equal("mounted", bg._lifecycle);
    }

    [Theory]
    [InlineData(1280, 720, 1280, 720)]
    [InlineData(0, 0, 1920, 1080)]
    public void A_background_without_a_size_follows_the_games_design_size(int designWidth, int designHeight, float width, float height)
    {
        // App.config is static, so the old value is put back in the finally block even when an
        // assertion fails; otherwise later tests would lay out on this design size.
        var design = global::Render.App.App.config;
        using var player = new HeadlessPlayer(Stories.With("{ 'uuid': 's1', 'type': 'stay', 'seq': 0, 'elements': [ { '_cid': 'bg', 'type': 'bg', 'x': '0', 'style': { 'top': '0' } } ] }"));
        global::Render.App.App.config = new global::Render.Structs.App.Config(designWidth, designHeight, "");
        try
        {
            player.Start();
            var node = player.Current.Elements.GetElement("bg")!.GetGameObject()!;

            Assert.Equal(new Vector2(width, height), node.SizeDelta);
            Assert.Equal(new Vector2(-width / 2, height / 2), node.AnchoredPosition);
        }
        finally
        {
            global::Render.App.App.config = design;
        }
    }

    /// <summary>
    /// Alpha is scaled to a byte and rounded: 0.5 × 255 = 127.5 gives 128, and 0.2 × 255 gives 51.
    /// A colour that cannot be parsed ends as fully transparent black instead of an error.
    /// </summary>
    [Theory]
    [InlineData("rgba(255, 0, 0, 0.5)", 255, 0, 0, 128)]
    [InlineData("#1b2a41", 0x1b, 0x2a, 0x41, 255)]
    [InlineData("rgb(0, 128, 255)", 0, 128, 255, 255)]
    [InlineData("rgba(10, 20, 30, 0.2)", 10, 20, 30, 51)]
    [InlineData("no colour", 0, 0, 0, 0)]
    public void A_background_colour_without_a_picture_tints_the_image(string colour, int r, int g, int b, int a)
    {
        using var player = Play("{ '_cid': 'bg', 'type': 'bg', 'style': { 'backgroundColor': '" + colour + "' } }");
        var bg = (GeBackgroundImage)player.Current.Elements.GetElement("bg")!;

        Assert.Equal(UiColor.FromBytes((byte)r, (byte)g, (byte)b, (byte)a), bg.GetUIImage()!.Color);
        Assert.Null(bg.GetUIImage()!.ActiveSprite);
    }

    [Fact]
    public void A_background_with_neither_picture_nor_colour_is_white_until_made_transparent_then_shows_the_placeholder()
    {
        using var player = Play("{ '_cid': 'bg', 'type': 'bg' }");
        var bg = (GeBackgroundImage)player.Current.Elements.GetElement("bg")!;
        var image = bg.GetUIImage()!;
        Assert.Equal(UiColor.White, image.Color);
        Assert.Null(image.ActiveSprite);

        // Rendering again with a clear tint is what brings in the placeholder sprite; the first
        // render, with the white tint, left the sprite null.
        image.Color = UiColor.Clear;
        bg.Render(null, false, false);

        Assert.Same(global::Render.Request.Request.GetEmptySprite(), image.ActiveSprite);
    }

    [Fact]
    public void A_background_with_a_picture_shows_it_untinted_even_with_a_colour()
    {
        using var player = Play("{ '_cid': 'bg', 'type': 'bg', 'url': '" + Picture + "', 'style': { 'backgroundColor': '#ff0000' } }");
        var image = ((GeBackgroundImage)player.Current.Elements.GetElement("bg")!).GetUIImage()!;

        // The picture wins over the authored red: a white tint leaves its own colours as they are.
        Assert.Equal(UiColor.White, image.Color);
        Assert.Equal(4, image.ActiveSprite!.Width);
    }

    [Fact]
    public void An_image_without_a_size_stays_zero_by_zero_after_its_picture_arrives()
    {
        using var player = Play("{ '_cid': 'a', 'type': 'img', 'url': '" + Picture + "' }");
        var img = (GeSprite)player.Current.Elements.GetElement("a")!;

        // The sprite is already there, which proves that the zero size below is not just a picture
        // still on its way.
        Assert.Equal(4, img.GetUIImage()!.Sprite!.Width);
        Assert.Equal(Vector2.Zero, img.GetGameObject()!.SizeDelta);
    }

    [Fact]
    public void An_image_is_placed_by_its_anchor_turned_clockwise_and_shown_at_its_opacity()
    {
        using var player = Play("{ '_cid': 'a', 'type': 'img', 'url': '" + Picture + "', 'style': { 'left': '200', 'top': '100', 'width': '40', 'height': '20', 'anchor': [1, 1], 'angle': '90', 'opacity': '0.25' } }");
        var img = (GeSprite)player.Current.Elements.GetElement("a")!;
        var node = img.GetGameObject()!;

        // Left and top count from the top left corner, the node from the centre: x = 200 - 960 =
        // -760 and y = 540 - 100 = 440.
        Assert.Equal(new Vector2(200 - 960, 540 - 100), node.AnchoredPosition);
        Assert.Equal(new Vector2(40, 20), node.SizeDelta);
        // The authored anchor measures y downwards and the pivot upwards, so [1, 1] becomes (1, 1
        // - 1) = (1, 0).
        Assert.Equal(new Vector2(1, 0), node.Pivot);
        // The angle is authored clockwise while the node turns the other way, hence 360 - 90 =
        // 270.
        Assert.Equal(270, node.Rotation);
        Assert.Equal(0.25f, node.GetComponent<UiGroup>()!.Alpha);
        Assert.Equal("img:a:s1", node.Name);
        Assert.Same(player.Current.subGameObject, node.Parent);
        Assert.Equal("mounted", img._lifecycle);
    }

    [Fact]
    public void A_hidden_image_keeps_its_node_off_and_its_image_disabled()
    {
        using var player = Play("{ '_cid': 'a', 'type': 'img', 'url': '" + Picture + "', 'style': { 'visible': 'false' } }");
        var img = (GeSprite)player.Current.Elements.GetElement("a")!;

        Assert.False(img.GetGameObject()!.ActiveSelf);
        Assert.False(img.GetUIImage()!.Enabled);
    }

    [Fact]
    public void A_second_picture_goes_on_as_the_override_and_keeps_the_first_underneath()
    {
        using var player = Play("{ '_cid': 'a', 'type': 'img', 'url': '" + Picture + "' }");
        var img = (GeSprite)player.Current.Elements.GetElement("a")!;
        var first = img.GetUIImage()!.Sprite;
        var second = Sprite.Whole(Texture2D.Solid(1, 1, SKColors.Red));

        // The image already has a base sprite, so SetImage leaves Sprite alone and the new picture
        // shows up through ActiveSprite.
        img.SetImage(img.GetUIImage()!, second);

        Assert.Same(first, img.GetUIImage()!.Sprite);
        Assert.Same(second, img.GetUIImage()!.ActiveSprite);
    }

    [Fact]
    public void A_picture_that_arrives_late_lands_neither_over_a_newer_one_nor_on_a_recycled_view()
    {
        using var loader = new LoaderFixture();
        using var player = new HeadlessPlayer(Stories.With("{ 'uuid': 's1', 'type': 'stay', 'seq': 0, 'elements': [ { '_cid': 'a', 'type': 'img', 'url': '/slow.png' }, { '_cid': 'b', 'type': 'img', 'url': '/slow.png' } ] }"));
        // This must be set before Start, which mounts the elements and thereby requests both
        // relative urls.
        global::Render.Request.Request.resourceBaseUrl = "http://127.0.0.1:1";
        player.Start();
        var a = (GeSprite)player.Current.Elements.GetElement("a")!;
        var b = (GeSprite)player.Current.Elements.GetElement("b")!;
        // The view is held here because the element gives it up in Destroy, and the late download
        // has to be checked against the view itself.
        var bView = b.View!;

        var patch = new Structs.Game.Element { texture = Picture };
        // Element a gets its new picture while the slow download is still open, so the late result
        // would overwrite it if it were applied.
        a.PatchConfig(patch);
        a.Render(null, false, false);
        var shown = a.GetUIImage()!.ActiveSprite;
        b.Destroy();
        // The downloads from an address nobody listens on fail and deliver the placeholder later.
        for (var i = 0; i < 1000 && Failures(player) < 2; i++)
        {
            player.Step();
            Thread.Sleep(2);
        }

        // Both downloads must have ended by now. If the loop ran out first, the two checks below
        // would pass without a late delivery having been tested.
        Assert.Equal(2, Failures(player));
        Assert.Same(shown, a.GetUIImage()!.ActiveSprite);
        Assert.Null(bView.GetUIImage().ActiveSprite);
    }

    /// <summary>
    /// One error is logged per failed download, so the count tells how many of the two requests
    /// have finished.
    /// </summary>
    private static int Failures(HeadlessPlayer player) => player.Log.Errors.Count(e => e.Contains("127.0.0.1:1/slow.png"));

    [Fact]
    public void Destroying_a_picture_element_gives_its_view_back_clean()
    {
        using var player = Play("{ '_cid': 'a', 'type': 'img', 'url': '" + Picture + "', 'style': { 'opacity': '0.5' } }, { '_cid': 'bg', 'type': 'bg', 'style': { 'backgroundColor': '#f00' } }");
        var img = (GeSprite)player.Current.Elements.GetElement("a")!;
        var bg = (GeBackgroundImage)player.Current.Elements.GetElement("bg")!;
        // Both views are fetched before Destroy, since they are inspected after the elements have
        // let go of them.
        var imgView = img.View!;
        var bgView = bg.View!;
        // The count is static and may include views taken elsewhere, so the test compares the
        // difference. It falls by one although two elements are destroyed, because the
        // background's view is not counted under this type.
        var takenImages = ViewObjectManager.TakenCount<GeImageViewObject>();

        img.Destroy();
        bg.Destroy();

        Assert.Equal(takenImages - 1, ViewObjectManager.TakenCount<GeImageViewObject>());
        Assert.Null(img.GetUIImage());
        Assert.Null(imgView.GetUIImage().Sprite);
        Assert.Equal(1, imgView.GetCanvasGroup().Alpha);
        Assert.Equal(UiColor.White, bgView.GetUIImage().Color);
        Assert.Equal("destroyed", img._lifecycle);
    }
}
