using System.Numerics;
using Tandrel.Engine.Media.Skeletons;
using Tandrel.Engine.Rendering;
using Tandrel.Engine.Tests.Ui;
using Tandrel.Engine.Ui;
using Tandrel.Engine.Ui.Widgets;

namespace Tandrel.Engine.Tests.Media.Skeletons;

public class SkeletonDrawingTests
{
    /// <summary>The fixture skeleton drawn at 1 pixel per unit, its origin at the screen point (100, 200).</summary>
    private static (DrawList List, UiSkeletonGraphic Graphic) Draw(string animations = "", float time = 0, float alpha = 1)
    {
        var (screen, canvas) = UiFixture.Screen();
        var node = new UiNode("skeleton", canvas) { AnchoredPosition = new Vector2(100 - 960, 540 - 200) };
        node.AddComponent<UiGroup>().Alpha = alpha;
        var graphic = node.AddComponent<UiSkeletonGraphic>();
        graphic.PixelsPerUnit = 1;
        graphic.Initialize(SkeletonFixture.WithAnimations(animations));
        if (animations.Length > 0)
            graphic.AnimationState!.SetAnimation(0, "a", false);
        graphic.Update(time);
        return (new DrawListBuilder().Build(screen), graphic);
    }

    private static string Corners(DrawItem item) =>
        string.Join(" ", new[] { item.P0, item.P1, item.P2, item.P3 }.Select(p => FormattableString.Invariant($"{MathF.Round(p.X, 2)},{MathF.Round(p.Y, 2)}")));

    [Fact]
    public void Each_slot_with_a_region_is_one_quad_in_slot_order_at_its_bones_place()
    {
        var (list, _) = Draw();

        Assert.Equal(2, list.Count);
        // The body (20×10) centred on the root at (100, 200); screen y runs down.
        Assert.Equal("90,195 110,195 110,205 90,205", Corners(list.Items[0]));
        // The arm (10×20) centred on the arm bone, 10 to the right.
        Assert.Equal("105,190 115,190 115,210 105,210", Corners(list.Items[1]));
        Assert.Same(SkeletonFixture.Page, list.Items[0].Texture);
    }

    [Fact]
    public void A_turned_bone_turns_its_quad_and_a_packed_turn_shows_in_the_texture_corners()
    {
        // A quarter turn of the root carries the arm bone to 10 above the origin and turns its picture.
        var (list, _) = Draw("""
            "a": { "bones": { "root": { "rotate": [ { "angle": 90 } ] } } }
            """);

        var arm = list.Items[1];
        // Picture corners top-left, top-right, bottom-right, bottom-left after a counter-clockwise quarter turn.
        Assert.Equal("90,195 90,185 110,185 110,195", Corners(arm));
        // The arm covers 20×10 page pixels from (20, 0): the picture's top-left is that rectangle's bottom-left.
        Assert.Equal(new[] { new Vector2(0.3125f, 0.3125f), new Vector2(0.3125f, 0), new Vector2(0.625f, 0), new Vector2(0.625f, 0.3125f) },
            new[] { arm.Uv0, arm.Uv1, arm.Uv2, arm.Uv3 });
    }

    [Fact]
    public void A_quads_colour_is_the_slots_times_the_attachments_times_the_groups_opacity()
    {
        var (list, graphic) = Draw(alpha: 0.5f);

        Assert.Equal(new UiColor(1, 1, 1, 0.5f), list.Items[0].Color);
        Assert.Equal(new UiColor(1, 0, 0, 128 / 255f * 0.5f), list.Items[1].Color);

        graphic.Skeleton!.FindSlot("body")!.Color = UiColor.Clear;
        graphic.Skeleton.FindSlot("arm")!.Attachment = null;
        Assert.Empty(new DrawListBuilder().Build(graphic.Node.Screen!).Items);
    }

    [Fact]
    public void Skeleton_units_become_pixels_by_the_graphics_scale()
    {
        var (list, graphic) = Draw();
        graphic.PixelsPerUnit = 100;

        var scaled = new DrawListBuilder().Build(graphic.Node.Screen!);

        Assert.Equal(100 - 10, list.Items[0].P0.X, 2);
        // 100 pixels per unit: the body's left edge 10 units left of the origin is 1000 pixels away.
        Assert.Equal(100 - 1000, scaled.Items[0].P0.X, 2);
    }

    [Fact]
    public void A_trimmed_region_is_drawn_where_it_sat_in_the_picture_before_its_borders_were_cut()
    {
        // 10×10 packed out of a 20×20 picture, 2 in from the left and 4 up from the bottom, shown at 40×40.
        var atlas = Atlas.Parse("p.png\nsize: 16, 16\nt\nbounds: 0, 0, 10, 10\noffsets: 2, 4, 20, 20", new[] { SkeletonFixture.Page });
        var data = SkeletonJson.Read("""
            { "bones": [ { "name": "root" } ], "slots": [ { "name": "s", "bone": "root", "attachment": "t" } ],
              "skins": { "default": { "s": { "t": { "x": 1, "y": 2, "width": 40, "height": 40 } } } } }
            """, atlas);
        var skeleton = new Skeleton(data);
        Span<Vector2> corners = stackalloc Vector2[4];

        skeleton.Slots[0].Attachment!.ComputeWorldVertices(skeleton.Bones[0], corners);

        // Twice the picture's size: left −20 + 4, bottom −20 + 8, 20 across; then moved by (1, 2).
        var expected = new[] { new Vector2(-15, 10), new Vector2(5, 10), new Vector2(5, -10), new Vector2(-15, -10) };
        for (var i = 0; i < 4; i++)
            UiFixture.AssertNear(expected[i], corners[i], 0.001f);
    }

    [Fact]
    public void An_attachments_own_turn_and_scale_place_its_corners_in_the_bones_space()
    {
        var data = SkeletonJson.Read("""
            { "bones": [ { "name": "root" } ], "slots": [ { "name": "s", "bone": "root", "attachment": "body" } ],
              "skins": { "default": { "s": { "body": { "rotation": 90, "scaleX": 2, "scaleY": 3, "width": 20, "height": 10 } } } } }
            """, SkeletonFixture.Atlas());
        var skeleton = new Skeleton(data);
        Span<Vector2> corners = stackalloc Vector2[4];

        skeleton.Slots[0].Attachment!.ComputeWorldVertices(skeleton.Bones[0], corners);

        // 40 by 30 around the bone, then a quarter turn: (x, y) becomes (−y, x).
        var expected = new[] { new Vector2(-15, -20), new Vector2(-15, 20), new Vector2(15, 20), new Vector2(15, -20) };
        for (var i = 0; i < 4; i++)
            UiFixture.AssertNear(expected[i], corners[i], 0.001f);
    }
}
