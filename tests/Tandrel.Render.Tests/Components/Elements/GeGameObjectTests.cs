/*
 * Checks what elements share through GeGameObject: placing a view taken from a pool, turning it,
 * catching input and giving everything back on Destroy. Most tests start a one-scene story in a
 * headless player, fetch the element by its id and inspect its node and UiGroup directly.
 * ProbeElement serves as a plain element without an image of its own, while the last test uses a
 * real picture.
 */
using System.Numerics;
using Render.Components.Elements;
using Render.Views.ViewObjects;
using Tandrel.Engine.Tweens;
using Tandrel.Engine.Ui;
using Tandrel.Render.Tests.Support;
using Render.Tests.Scenes;

namespace Render.Tests.Components.Elements;

/// <summary>
/// Tests in one xUnit collection do not run in parallel with each other. That matters for the
/// pool's static count of taken views, which is compared before and after a Destroy.
/// </summary>
[Collection(ProcessWideState.Name)]
public class GeGameObjectTests
{
    /// <summary>
    /// The pivot's y is 1 - y, kept within 0 to 1: an anchor y of 1.5 gives -0.5 and so 0, and -2
    /// gives 3 and so 1. No anchor means the top left corner, (0, 1).
    /// </summary>
    [Theory]
    [InlineData(null, null, 0f, 1f)]
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f)]
    [InlineData(1f, 0f, 1f, 1f)]
    [InlineData(0f, 1.5f, 0f, 0f)]
    [InlineData(0.25f, -2f, 0.25f, 1f)]
    public void The_editor_anchor_becomes_the_pivot_with_y_turned_up(float? ax, float? ay, float px, float py)
    {
        // Attribute arguments cannot hold a list, so it is built here; ay is read only when ax is
        // given.
        var anchor = ax == null ? null : new List<float> { ax.Value, ay!.Value };

        Assert.Equal(new Vector2(px, py), GeGameObject<ProbeElement.ProbeView>.PivotOf(anchor));
    }

    [Fact]
    public void An_element_places_its_pooled_view_from_the_top_left_of_the_design_and_gives_it_back_with_its_tweens_ended()
    {
        var story = Stories.With("{ 'uuid': 's1', 'type': 'stay', 'seq': 0, 'elements': [ { '_cid': 'p', 'type': 'probe', 'anchor': [0.5, 0.5], 'style': { 'left': '100', 'top': '40', 'width': '300', 'height': '200', 'opacity': '0.5' } }, { '_cid': 'hidden', 'type': 'probe', 'style': { 'visible': 'false' } } ] }");
        using var player = new HeadlessPlayer(story).Start();
        var element = (ProbeElement)player.Current.Elements.GetElement("p")!;
        var node = element.GetGameObject()!;
        var group = node.GetComponent<UiGroup>()!;

        // The node is placed from the centre of the 1920 × 1080 design with y upwards, so left 100
        // and top 40 become (-860, 500).
        Assert.Equal(new Vector2(100 - 960, 540 - 40), node.AnchoredPosition);
        Assert.Equal(new Vector2(300, 200), node.SizeDelta);
        Assert.Equal(new Vector2(0.5f, 0.5f), node.Pivot);
        Assert.Equal(0.5f, group.Alpha);
        // An element lets hits through until InputEnable is called.
        Assert.False(group.BlocksRaycasts);
        Assert.True(node.ActiveSelf);
        Assert.True(element.View!.Visible);
        Assert.Equal("probe:p:s1", node.Name);
        Assert.Equal("mounted", element._lifecycle);
        Assert.False(player.Current.Elements.GetElement("hidden")!.GetGameObject()!.ActiveSelf);

        // No time passes between starting these tweens and Destroy, so both are still running when
        // the view goes back and only Destroy can have ended them.
        var fade = group.FadeTo(0, 10);
        var move = node.MoveAnchoredTo(Vector2.Zero, 10);
        // Compared as a difference, since the hidden probe holds a view of the same pool as well.
        var taken = ViewObjectManager.TakenCount<ProbeElement.ProbeView>();
        element.Destroy();

        Assert.Equal(taken - 1, ViewObjectManager.TakenCount<ProbeElement.ProbeView>());
        Assert.Null(element.GetGameObject());
        Assert.Null(element.View);
        Assert.False(fade.IsActive);
        Assert.False(move.IsActive);
        Assert.Equal("destroyed", element._lifecycle);
    }

    [Fact]
    public void The_angle_is_applied_once_at_zero_for_a_new_element_and_again_only_when_it_changes()
    {
        using var player = new HeadlessPlayer(Stories.With("{ 'uuid': 's1', 'type': 'stay', 'seq': 0, 'elements': [ { '_cid': 'p', 'type': 'probe' } ] }")).Start();
        var element = player.Current.Elements.GetElement("p")!;
        var node = element.GetGameObject()!;
        Assert.Equal(0, node.Rotation);

        // Writing 5 past the element leaves a mark: if SetAngle touched the node, the 5 would be
        // gone.
        node.Rotation = 5;
        element.SetAngle(0);
        Assert.Equal(5, node.Rotation);

        element.SetAngle(30);
        // Angles count the opposite way on the node: 30 becomes 360 - 30 = 330.
        Assert.Equal(330, node.Rotation);
        Assert.Equal(30, element._angle);

        // Handed over, the same angle changes nothing, but 0 resets what the view still holds.
        element._lifecycle = "beforeMount";
        node.Rotation = 5;
        element.SetAngle(30);
        Assert.Equal(5, node.Rotation);
        // This moves the stored angle from 30 to 0, so the call after the next mark repeats an
        // unchanged 0. While mounted, that was skipped above; in "beforeMount" it must still
        // write.
        element.SetAngle(0);
        node.Rotation = 5;
        element.SetAngle(0);
        Assert.Equal(0, node.Rotation);
    }

    [Fact]
    public void Input_makes_the_element_and_its_owner_catch_hits_and_a_press_dims_it_until_release()
    {
        var story = Stories.With("{ 'uuid': 's1', 'type': 'stay', 'seq': 0, 'elements': [ { '_cid': 'owner', 'type': 'probe' }, { '_cid': 'p', 'type': 'probe', 'style': { 'opacity': '0.8' } } ] }");
        using var player = new HeadlessPlayer(story).Start();
        var owner = player.Current.Elements.GetElement("owner")!;
        var element = player.Current.Elements.GetElement("p")!;
        // Set by hand, since InputEnable finds the owner through parentId.
        element.parentId = "owner";
        var group = element.GetGameObject()!.GetComponent<UiGroup>()!;

        element.InputEnable();

        Assert.True(element.inputEnabled);
        Assert.True(element.hasClickEvent);
        Assert.True(group.BlocksRaycasts);
        Assert.True(owner.hasClickEvent);
        Assert.True(owner.GetGameObject()!.GetComponent<UiGroup>()!.BlocksRaycasts);
        // The probe has no image, so InputEnable adds a transparent one to be hit.
        var target = element.GetGameObject()!.GetComponent<Tandrel.Engine.Ui.Widgets.UiImage>()!;
        Assert.Equal(UiColor.Clear, target.Color);
        Assert.True(target.RaycastTarget);

        element.DefaultOnPointerDown(null);
        Assert.Equal(0.8f * 0.3f, group.Alpha, 5);
        // A second press without a release must not dim again to 0.072 or take the dimmed 0.24 as
        // the value to restore; the release has to bring back 0.8.
        element.DefaultOnPointerDown(null);
        element.DefaultOnPointerUp(null);
        Assert.Equal(0.8f, group.Alpha);

        element.Render(null, false, false);
        Assert.True(group.BlocksRaycasts);
        // Clearing the owner's flag shows that a second InputEnable does nothing: it neither sets
        // the flag again nor adds another image.
        owner.hasClickEvent = false;
        element.InputEnable();
        Assert.False(owner.hasClickEvent);
        Assert.Single(element.GetGameObject()!.GetComponents<Tandrel.Engine.Ui.Widgets.UiImage>());
    }

    [Fact]
    public void Destroying_an_element_drops_the_click_listeners_of_its_button()
    {
        using var player = new HeadlessPlayer(Stories.With("{ 'uuid': 's1', 'type': 'stay', 'seq': 0, 'elements': [ { '_cid': 'p', 'type': 'probe' } ] }")).Start();
        var element = player.Current.Elements.GetElement("p")!;
        var button = new Tandrel.Engine.Ui.Widgets.UiButton();
        var clicks = 0;
        button.OnClick.AddListener(_ => clicks++);
        // The probe makes no button, so one is handed to it, with a listener that Destroy must
        // remove.
        element.btn = button;

        element.Destroy();
        button.OnClick.Invoke(new Tandrel.Engine.Events.PointerEventData(new Tandrel.Engine.Events.EventSystem(new UiScreen(1920, 1080))));

        Assert.Equal(0, clicks);
    }

    [Fact]
    public void Input_keeps_an_image_the_element_already_has_as_its_hit_target()
    {
        // The picture travels inside the record as base64 text, so the test needs no image file.
        var picture = Convert.ToBase64String(Tandrel.Engine.Media.Textures.Texture2D.Solid(2, 2, SkiaSharp.SKColors.Red).EncodePng());
        using var player = new HeadlessPlayer(Stories.With("{ 'uuid': 's1', 'type': 'stay', 'seq': 0, 'elements': [ { '_cid': 'a', 'type': 'img', 'url': '" + picture + "' } ] }")).Start();
        var element = player.Current.Elements.GetElement("a")!;
        var image = element.GetGameObject()!.GetComponent<Tandrel.Engine.Ui.Widgets.UiImage>()!;
        // Switched off first, so that finding it on afterwards is the work of InputEnable.
        image.RaycastTarget = false;

        element.InputEnable();

        Assert.Same(image, Assert.Single(element.GetGameObject()!.GetComponents<Tandrel.Engine.Ui.Widgets.UiImage>()));
        Assert.True(image.RaycastTarget);
        // The picture keeps its white tint; turning it clear, like an added hit target, would make
        // it vanish.
        Assert.Equal(UiColor.White, image.Color);
    }
}
