/*
 * Checks how a tree of UI nodes becomes a flat list of draw items and how that list becomes
 * pixels. Each test builds a small tree, mostly with UiFixture, and passes the screen to the
 * shared DrawListBuilder. It then inspects the items' colour, clip, order and bounds, or renders
 * the list with SoftwareRenderer and samples the bitmap. Positions are given in 1920 by 1080
 * units, so on a 480 by 270 screen they come out at a quarter. List order is drawing order, with
 * later items on top.
 */
using System.Numerics;
using SkiaSharp;
using Tandrel.Engine.Media.Textures;
using Tandrel.Engine.Rendering;
using Tandrel.Engine.Tests.Ui;
using Tandrel.Engine.Ui;
using Tandrel.Engine.Ui.Widgets;

namespace Tandrel.Engine.Tests.Rendering;

public class DrawListTests
{
    private readonly DrawListBuilder _builder = new();

    [Fact]
    public void Opacity_multiplies_down_the_tree_unless_a_group_ignores_its_parents()
    {
        var (screen, canvas) = UiFixture.Screen();
        var outer = canvas.AddChild("Outer");
        outer.AddComponent<UiGroup>().Alpha = 0.5f;
        var inner = outer.AddChild("Inner");
        inner.AddComponent<UiGroup>().Alpha = 0.5f;
        var image = UiFixture.Box(inner, "Image", 0, 0, 10, 10, new UiColor(1, 0, 0, 0.8f));
        var free = UiFixture.Box(inner, "Free", 0, 0, 10, 10);
        var freeGroup = free.AddComponent<UiGroup>();
        freeGroup.Alpha = 0.9f;
        freeGroup.IgnoreParentGroups = true;

        var list = _builder.Build(screen);

        // The image's own 0.8 times the two groups' 0.5 gives 0.2.
        Assert.Equal(0.2f, list.ItemsOf(image).Single().Color.A, 4);
        // Ignoring its parents leaves the opaque box with its own group's 0.9. With them it would
        // be 0.9 times 0.25.
        Assert.Equal(0.9f, list.ItemsOf(free).Single().Color.A, 4);
    }

    [Fact]
    public void Inactive_nodes_disabled_graphics_and_transparent_items_are_not_drawn()
    {
        var (screen, canvas) = UiFixture.Screen();
        var hidden = UiFixture.Box(canvas, "Hidden", 0, 0, 10, 10);
        hidden.SetActive(false);
        var disabled = UiFixture.Box(canvas, "Disabled", 0, 0, 10, 10);
        disabled.GetComponent<UiImage>()!.Enabled = false;
        var clear = UiFixture.Box(canvas, "Clear", 0, 0, 10, 10, UiColor.Clear);
        // Active itself, but under an inactive parent, so it must not be drawn either.
        UiFixture.Box(hidden, "Child", 0, 0, 10, 10);

        Assert.Empty(_builder.Build(screen).Items);
    }

    [Fact]
    public void A_mask_clips_its_children_to_its_rectangle_and_masks_nest()
    {
        var (screen, canvas) = UiFixture.Screen();
        var outer = UiFixture.Box(canvas, "Outer", 100, 100, 400, 300);
        outer.AddComponent<UiMask>();
        var inner = UiFixture.Box(outer, "Inner", 0, 0, 200, 500);
        inner.SetRect(new(0, 1), new(0, 1), new(0, 1), new(150, 0), new(400, 500));
        // This mask still clips but draws nothing of its own, which is why the list holds no item
        // for it below.
        inner.AddComponent<UiMask>().ShowMaskGraphic = false;
        var content = UiFixture.Box(inner, "Content", 0, 0, 10, 10);
        content.Stretch();

        var list = _builder.Build(screen);

        var outerItem = list.ItemsOf(outer).Single();
        // A mask clips what is beneath it, not its own graphic.
        Assert.False(outerItem.HasClip);
        Assert.Empty(list.ItemsOf(inner));
        var item = list.ItemsOf(content).Single();
        Assert.True(item.HasClip);
        // The inner mask starts 150 right of the outer one's left edge and spans 250 to 650 by 100
        // to 600. Cut by the outer mask, 100 to 500 by 100 to 400, that leaves 250 to 500 by 100
        // to 400.
        Assert.Equal(RectF.FromEdges(250, 100, 500, 400), item.Clip);
        Assert.Equal(RectF.FromEdges(250, 100, 500, 400), item.VisibleBounds);
    }

    [Fact]
    public void Canvases_draw_in_sorting_order_and_an_overriding_nested_canvas_draws_at_its_own()
    {
        var screen = new UiScreen(1920, 1080);
        // Created before the lower canvas, so creation order alone would give the wrong result.
        var top = screen.CreateCanvas("Top", 10);
        var bottom = screen.CreateCanvas("Bottom", 0);
        var a = UiFixture.Box(top, "A", 0, 0, 10, 10);
        var b = UiFixture.Box(bottom, "B", 0, 0, 10, 10);
        var nested = bottom.AddChild("Nested");
        var nestedCanvas = nested.AddComponent<UiCanvas>();
        // Lifts this canvas out of its parent's order: C sits between B and D in the tree but
        // draws last, at 20, while D stays at the parent's 0.
        nestedCanvas.OverrideSorting = true;
        nestedCanvas.SortingOrder = 20;
        var c = UiFixture.Box(nested, "C", 0, 0, 10, 10);
        var d = UiFixture.Box(bottom, "D", 0, 0, 10, 10);

        var order = _builder.Build(screen).Items.Select(i => i.Node).ToList();

        Assert.Equal(new[] { b, d, a, c }, order);
    }

    [Fact]
    public void Radial_fill_covers_the_share_of_the_turn()
    {
        var (screen, canvas) = UiFixture.Screen();
        var ring = UiFixture.Box(canvas, "Ring", 100, 100, 100, 100);
        var image = ring.GetComponent<UiImage>()!;
        image.Type = ImageType.Filled;
        image.FillMethod = FillMethod.Radial360;
        image.FillAmount = 0.25f;

        var items = _builder.Build(screen).ItemsOf(ring).ToList();
        // A quarter from the top, clockwise: the top-right quadrant of the box.
        var bounds = items.Select(i => i.Bounds).Aggregate((x, y) => RectF.FromEdges(Math.Min(x.Left, y.Left), Math.Min(x.Top, y.Top), Math.Max(x.Right, y.Right), Math.Max(x.Bottom, y.Bottom)));
        // The fill may consist of several items, so their joined bounds are compared. The box
        // spans 100 to 200 with its centre at (150, 150), which puts the quarter at 150 to 200
        // across and 100 to 150 down.
        Assert.Equal(RectF.FromEdges(150, 100, 200, 150), bounds);

        // The same builder runs again on the changed tree, and an empty fill must give no items at
        // all.
        image.FillAmount = 0;
        Assert.Empty(_builder.Build(screen).ItemsOf(ring));
    }

    [Fact]
    public void Software_renderer_draws_images_and_texts_where_the_tree_puts_them()
    {
        var (screen, canvas) = UiFixture.Screen(480, 270);
        var picture = Texture2D.Solid(4, 4, new SKColor(255, 0, 0));
        var image = UiFixture.Box(canvas, "Image", 100, 100, 400, 200);
        image.GetComponent<UiImage>()!.Sprite = Sprite.Whole(picture);
        var label = UiFixture.Box(canvas, "Label", 1000, 100, 800, 200);
        // Box adds an image to each node. Without it, the label's area holds nothing but text.
        label.RemoveComponent(label.GetComponent<UiImage>()!);
        var text = label.AddComponent<UiText>();
        text.Text = "Hello 世界";
        text.FontSize = 120;
        text.Color = new UiColor(0, 1, 0, 1);

        var list = _builder.Build(screen);
        using var renderer = new SoftwareRenderer();
        using var bitmap = renderer.Render(list);

        // Quarter scale: the image covers (25, 25)-(125, 75).
        Assert.Equal(new SKColor(255, 0, 0), bitmap.GetPixel(75, 50));
        // Below the image's bottom edge at 75, where nothing is drawn, the background is black.
        Assert.Equal(SKColors.Black, bitmap.GetPixel(75, 100));
        var greenPixels = 0;
        // The label's 1000 to 1800 by 100 to 300 becomes 250 to 450 by 25 to 75 at quarter scale.
        // Over 200 green pixels out of 10,000 prove that text was drawn without depending on a
        // font's exact shapes.
        for (var x = 250; x < 450; x++)
        {
            for (var y = 25; y < 75; y++)
            {
                if (bitmap.GetPixel(x, y).Green > 128)
                    greenPixels++;
            }
        }
        Assert.True(greenPixels > 200, $"only {greenPixels} text pixels");
        Assert.NotEmpty(renderer.RenderPng(list));
    }

    [Fact]
    public void A_picture_from_a_file_is_laid_out_without_its_pixels_and_drawn_with_them()
    {
        var (screen, canvas) = UiFixture.Screen(480, 270);
        byte[] png;
        // The solid texture is gone after this, so the decoded picture has only the PNG bytes to
        // draw from.
        using (var solid = Texture2D.Solid(4, 4, new SKColor(0, 0, 255)))
            png = solid.EncodePng();
        var picture = Texture2D.Decode(png, "blue.png")!;
        var image = UiFixture.Box(canvas, "Image", 100, 100, 400, 200);
        image.GetComponent<UiImage>()!.Sprite = Sprite.Whole(picture);

        var list = _builder.Build(screen);
        // Building the list needs only the picture's size. This must be checked before Render,
        // which reads the pixels.
        Assert.False(picture.IsDecoded);
        using var renderer = new SoftwareRenderer();
        using var bitmap = renderer.Render(list);

        Assert.Equal(new SKColor(0, 0, 255), bitmap.GetPixel(75, 50));
        Assert.Equal(SKColors.Black, bitmap.GetPixel(75, 100));
    }

    [Fact]
    public void Software_renderer_draws_an_image_without_a_picture_in_its_colour_blended_over_what_lies_below()
    {
        var (screen, canvas) = UiFixture.Screen(480, 270);
        UiFixture.Box(canvas, "Below", 0, 0, 1920, 1080, new UiColor(0, 0, 1, 1));
        UiFixture.Box(canvas, "Layer", 0, 0, 960, 1080, new UiColor(1, 1, 1, 0.5f));

        using var renderer = new SoftwareRenderer();
        using var bitmap = renderer.Render(_builder.Build(screen));

        // The layer ends at 960 units, or pixel 240, so x = 400 shows the plain blue and x = 100
        // the blend.
        Assert.Equal(new SKColor(0, 0, 255), bitmap.GetPixel(400, 135));
        var blended = bitmap.GetPixel(100, 135);
        Assert.Equal(255, blended.Blue);
        // Half-transparent white over a channel at 0 gives about 127.5, and the range leaves room
        // for rounding. Blue is 255 in both layers and stays there.
        Assert.InRange(blended.Red, (byte)125, (byte)131);
        Assert.InRange(blended.Green, (byte)125, (byte)131);
    }

    [Fact]
    public void Text_outline_draws_four_shifted_copies_behind_the_text()
    {
        var (screen, canvas) = UiFixture.Screen();
        var node = canvas.AddChild("Label");
        node.SizeDelta = new Vector2(300, 100);
        var text = node.AddComponent<UiText>();
        text.Text = "Outlined";
        text.FontSize = 30;
        var outline = node.AddComponent<UiOutline>();
        outline.EffectColor = UiColor.Black;
        outline.EffectDistance = new Vector2(2, 2);

        var items = _builder.Build(screen).ItemsOf(node).ToList();

        Assert.Equal(5, items.Count);
        // The copies must come first in the list, or they would cover the text.
        Assert.All(items.Take(4), i => Assert.Equal(UiColor.Black, i.Color));
        Assert.Equal(UiColor.White, items[4].Color);
        // The first copy lies 2 units to the right and, with y growing downwards, 2 units up.
        Assert.Equal(items[4].P0 + new Vector2(2, -2), items[0].P0);
    }
}
