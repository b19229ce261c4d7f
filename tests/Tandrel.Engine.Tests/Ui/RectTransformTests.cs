/*
 * Checks how UiNode turns anchors, pivot, position, size, rotation and scale into screen points,
 * and how nodes are found, switched off and re-parented. Apart from the normalised-rotation test,
 * each test takes a 1920×1080 canvas from UiFixture.Screen, hangs nodes under it and reads the
 * result back. Local y runs up while screen y runs down from the top-left corner, so the expected
 * values flip the sign of y. Computed screen points go through UiFixture.AssertNear, which allows
 * a distance of 0.01.
 */
using System.Numerics;
using Tandrel.Engine.Ui;

namespace Tandrel.Engine.Tests.Ui;

public class RectTransformTests
{
    // anchorMin, anchorMax, pivot, position, size (sizeDelta) -> top-left and bottom-right on a 1920×1080 screen.
    public static TheoryData<float[], float[], float[], float[], float[], float[], float[]> Placements => new()
    {
        // Centre anchors and pivot: the position is from the canvas centre.
        { [0.5f, 0.5f], [0.5f, 0.5f], [0.5f, 0.5f], [0, 0], [100, 50], [910, 515], [1010, 565] },
        // Pivot top-left at the design origin (x − W/2, H/2 − y for x = y = 0).
        { [0.5f, 0.5f], [0.5f, 0.5f], [0, 1], [-960, 540], [100, 50], [0, 0], [100, 50] },
        // Pivot bottom-right at the centre: the box lies up and left of it.
        { [0.5f, 0.5f], [0.5f, 0.5f], [1, 0], [0, 0], [100, 50], [860, 490], [960, 540] },
        // Position y up: +100 moves the box up the screen.
        { [0.5f, 0.5f], [0.5f, 0.5f], [0.5f, 0.5f], [0, 100], [100, 50], [910, 415], [1010, 465] },
        // Stretched with a 10 pixel margin all round.
        { [0, 0], [1, 1], [0.5f, 0.5f], [0, 0], [-20, -20], [10, 10], [1910, 1070] },
        // Anchored to the top-left corner of the parent.
        { [0, 1], [0, 1], [0, 1], [10, -10], [50, 50], [10, 10], [60, 60] },
        // Anchored to the bottom-right corner.
        { [1, 0], [1, 0], [1, 0], [-10, 10], [50, 50], [1860, 1020], [1910, 1070] },
        // Stretched horizontally only, 40 high at the top.
        { [0, 1], [1, 1], [0.5f, 1], [0, 0], [0, 40], [0, 0], [1920, 40] },
    };

    /// <summary>
    /// The size is added to the span between the anchors. In the row stretched both ways that gives
    /// 1920 − 20 = 1900 wide about the centre, so x runs from 10 to 1910. Corner 0 is the top-left
    /// and corner 2 the bottom-right, which together fix an unrotated box.
    /// </summary>
    [Theory]
    [MemberData(nameof(Placements))]
    public void Rectangle_lands_where_anchors_pivot_and_position_say(float[] anchorMin, float[] anchorMax, float[] pivot, float[] position, float[] size, float[] topLeft, float[] bottomRight)
    {
        var (_, canvas) = UiFixture.Screen();
        var node = new UiNode("n", canvas);
        node.SetRect(V(anchorMin), V(anchorMax), V(pivot), V(position), V(size));

        var corners = node.ScreenCorners();

        UiFixture.AssertNear(V(topLeft), corners[0]);
        UiFixture.AssertNear(V(bottomRight), corners[2]);
    }

    [Fact]
    public void Rotation_turns_counter_clockwise_on_screen_about_the_pivot()
    {
        var (_, canvas) = UiFixture.Screen();
        // Anchors, pivot and position keep their defaults, which put the pivot at the canvas
        // centre (960, 540). The expected corner depends on that.
        var node = new UiNode("n", canvas) { SizeDelta = new Vector2(100, 50), Rotation = 90 };

        var corners = node.ScreenCorners();

        // The top-left corner (-50, +25 local) turns to (-25, -50): left of centre by 25, below it by 50.
        UiFixture.AssertNear(new Vector2(960 - 25, 540 + 50), corners[0]);
    }

    /// <summary>
    /// Whole turns are taken off or added until the value lies in the range: 370 − 360 = 10 and −90
    /// + 360 = 270. Reading it must leave Rotation as it was set, so −90 stays −90.
    /// </summary>
    [Theory]
    [InlineData(-90f, 270f)]
    [InlineData(370f, 10f)]
    [InlineData(360f, 0f)]
    [InlineData(-720f, 0f)]
    [InlineData(45f, 45f)]
    public void Normalized_rotation_reads_the_turn_in_0_to_360(float rotation, float expected)
    {
        var node = new UiNode("n") { Rotation = rotation };

        Assert.Equal(expected, node.NormalizedRotation, 4);
        Assert.Equal(rotation, node.Rotation);
    }

    [Fact]
    public void Scale_and_parent_transforms_compose()
    {
        var (_, canvas) = UiFixture.Screen();
        var parent = new UiNode("p", canvas) { AnchoredPosition = new Vector2(100, 0), LocalScale = new Vector2(2, 2), SizeDelta = new Vector2(200, 200) };
        var child = new UiNode("c", parent) { AnchoredPosition = new Vector2(10, 10), SizeDelta = new Vector2(10, 10) };

        // The parent's scale doubles the child's offset of (10, 10), so it lies 20 right of and 20
        // above the parent's pivot at (1060, 540).
        var centre = child.LocalToScreenPoint(Vector2.Zero);

        UiFixture.AssertNear(new Vector2(960 + 100 + 20, 540 - 20), centre);
        // The way back divides by the same scale: (1090, 510) is 10 right of and 10 above the
        // child's pivot at (1080, 520), which is 5 and 5 in local units.
        UiFixture.AssertNear(new Vector2(5, 5), child.ScreenToLocal(new Vector2(1090, 510)));
    }

    [Fact]
    public void Local_position_counts_from_the_parent_pivot_while_anchored_position_counts_from_the_anchor()
    {
        var (_, canvas) = UiFixture.Screen();
        var parent = new UiNode("p", canvas) { Pivot = new Vector2(0, 0), SizeDelta = new Vector2(200, 100) };
        var child = new UiNode("c", parent);

        // The parent's pivot is its bottom-left corner, and the child's default anchor is the
        // parent's centre, (100, 50) from that corner. This local position therefore falls exactly
        // on the anchor.
        child.LocalPosition = new Vector2(100, 50);

        Assert.Equal(Vector2.Zero, child.AnchoredPosition);
        UiFixture.AssertNear(new Vector2(100, 50), child.LocalPosition);
    }

    [Fact]
    public void Setting_the_size_of_a_stretched_node_keeps_its_anchors()
    {
        var (_, canvas) = UiFixture.Screen();
        var node = new UiNode("n", canvas);
        node.Stretch();

        // On a fully stretched node the delta is the wanted size less the parent's: 1000 − 1920 =
        // −920 and 500 − 1080 = −580.
        node.Size = new Vector2(1000, 500);

        Assert.Equal(new Vector2(-920, -580), node.SizeDelta);
        Assert.Equal(new Vector2(1000, 500), node.Size);
    }

    /// <summary>
    /// The first step of a screen path names the root canvas, while a node's own Find starts at its
    /// children. A missing step gives null, and an inactive node is still found.
    /// </summary>
    [Fact]
    public void Find_by_path_walks_child_names_and_the_screen_starts_at_a_root()
    {
        var (screen, canvas) = UiFixture.Screen();
        canvas.Name = "Popup";
        var popup = canvas.AddChild("PopupSigninSignup");
        var title = popup.AddChild("Title");
        title.SetActive(false);

        Assert.Same(title, screen.Find("Popup/PopupSigninSignup/Title"));
        Assert.Same(title, canvas.Find("PopupSigninSignup/Title"));
        Assert.Null(screen.Find("Popup/Nope/Title"));
        Assert.Equal("Popup/PopupSigninSignup/Title", title.Path);
    }

    [Fact]
    public void Inactive_parent_makes_children_inactive_in_the_hierarchy()
    {
        var (_, canvas) = UiFixture.Screen();
        var parent = canvas.AddChild("p");
        var child = parent.AddChild("c");

        parent.SetActive(false);

        // The child's own flag is untouched, so only the answer combined with its parents changes.
        Assert.True(child.ActiveSelf);
        Assert.False(child.ActiveInHierarchy);
    }

    [Fact]
    public void A_node_cannot_be_put_under_its_own_subtree()
    {
        var (_, canvas) = UiFixture.Screen();
        var parent = canvas.AddChild("p");
        var child = parent.AddChild("c");

        // The move would close a loop cut off from the canvas, so it must throw.
        Assert.Throws<InvalidOperationException>(() => parent.SetParent(child));
    }

    private static Vector2 V(float[] v) => new(v[0], v[1]);
}
