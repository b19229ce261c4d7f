/*
 * Checks the pools of view objects and the popups that refit themselves to the screen.
 * ViewObjectManager.Get lends a view, the test alters it, and Recycle must hide it, reset it and
 * park it under its kind's storage node. The manager is a singleton, so its pools outlive a single
 * test, and tests hand back the views they take. The popup tests build their own nodes and look at
 * the Match value that a Popup writes to the CanvasScaler beside it.
 */
using System.Numerics;
using Render.Views.Popups;
using Render.Views.ViewObjects;
using Tandrel.Engine.Media.Textures;
using Tandrel.Engine.Ui;
using Tandrel.Engine.Ui.Widgets;
using Tandrel.Render.Tests.Support;

namespace Render.Tests.Views;

/// <summary>
/// Classes in one xunit collection do not run in parallel, which matters here because the singleton
/// and the started player are shared by the whole process.
/// </summary>
[Collection(ProcessWideState.Name)]
public class ViewObjectManagerTests
{
    /// <summary>
    /// A kind that exists only in this class, so the manager cannot have filled a pool for it
    /// beforehand.
    /// </summary>
    public sealed class UnpooledView : ViewObject;

    [Fact]
    public void The_manager_fills_its_pools_in_order_and_parks_them_invisible()
    {
        var manager = ViewObjectManager.Singleton;

        var kinds = manager.PoolKinds.ToList();
        Assert.True(kinds.IndexOf(typeof(GeImageViewObject)) < kinds.IndexOf(typeof(GeBackgroundViewObject)));
        Assert.True(kinds.IndexOf(typeof(GeBackgroundViewObject)) < kinds.IndexOf(typeof(GeComponentViewObject)));
        Assert.True(kinds.IndexOf(typeof(GeComponentViewObject)) < kinds.IndexOf(typeof(GeSceneViewObject)));
        // Alpha 0 on the manager's group hides whatever is parked beneath it, including views
        // whose nodes stay active.
        Assert.Equal(0, manager.Node.GetComponent<UiGroup>()!.Alpha);
        // These counts are exact, so a test that kept its views could make a pool grow and break
        // them.
        Assert.Equal(25, ViewObjectManager.GetPool<GeImageViewObject>().CreatedCount);
        Assert.Equal(1, ViewObjectManager.GetPool<GeBackgroundViewObject>().CreatedCount);
        Assert.Equal(20, ViewObjectManager.GetPool<GeComponentViewObject>().CreatedCount);
        Assert.Same(manager.GetStorage<GeImageViewObject>(), manager.Node.Find("GeImageViewObject-Storage"));
    }

    [Fact]
    public void A_kind_without_a_pool_gets_one_of_four_views_waiting_hidden_in_its_storage()
    {
        // Asking for the pool is enough to create and fill it. The Get that follows takes one of
        // the four waiting views and creates no fifth.
        var pool = ViewObjectManager.GetPool<UnpooledView>();
        var view = ViewObjectManager.Get<UnpooledView>();

        Assert.Equal(4, pool.CreatedCount);
        // Get does not move the view out of storage. The caller has to give it a parent and show
        // it.
        Assert.Same(ViewObjectManager.Singleton.GetStorage<UnpooledView>(), view.Node.Parent);
        Assert.False(view.Visible);
        Assert.False(view.Node.ActiveSelf);
        ViewObjectManager.Recycle(view);
    }

    [Fact]
    public void A_recycled_view_is_hidden_parked_and_named_as_recycled()
    {
        var view = ViewObjectManager.Get<GeImageViewObject>();
        // A foreign parent, so that the return to storage can be seen from both ends: the view's
        // new parent and this node's empty child list.
        var scene = new UiNode("scene");
        view.Node.SetParent(scene);
        view.SetTitle("img:a:s1");
        view.SetVisible(true);
        view.Node.AnchoredPosition = new Vector2(5, 5);

        ViewObjectManager.Recycle(view);

        Assert.Same(ViewObjectManager.Singleton.GetStorage<GeImageViewObject>(), view.Node.Parent);
        // The old title is kept in front of the suffix, so a parked node still tells what it last
        // showed.
        Assert.Equal("img:a:s1(Recycled)", view.Node.Name);
        Assert.Equal(Vector2.Zero, view.Node.AnchoredPosition);
        Assert.False(view.Visible);
        Assert.False(view.GetUIImage().Enabled);
        Assert.Empty(scene.Children);
    }

    /// <summary>
    /// Image and background views must be reset alike. Take and Recycle below turn these names into
    /// the concrete types.
    /// </summary>
    public static TheoryData<string> PictureViews => new() { "img", "bg" };

    [Theory]
    [MemberData(nameof(PictureViews))]
    public void A_picture_view_comes_back_from_its_pool_clean(string kind)
    {
        var (view, image, group) = Take(kind);
        var sprite = Sprite.Whole(Texture2D.Solid(2, 2, SkiaSharp.SKColors.Red));
        // Each property is moved away from its default first, since a reset that skipped one would
        // otherwise go unnoticed.
        image.Sprite = sprite;
        image.OverrideSprite = sprite;
        image.Color = UiColor.Black;
        group.Alpha = 0.2f;
        group.IgnoreParentGroups = true;
        view.Node.LocalScale = new Vector2(3, 3);
        view.Node.SetActive(false);

        Recycle(kind, view);

        Assert.Null(image.Sprite);
        Assert.Null(image.OverrideSprite);
        Assert.Equal(UiColor.White, image.Color);
        Assert.Equal(1, group.Alpha);
        Assert.False(group.IgnoreParentGroups);
        Assert.Equal(Vector2.One, view.Node.LocalScale);
        // A picture view is hidden by disabling its image while its node is made active again. The
        // plain view kind above has its node inactive instead.
        Assert.True(view.Node.ActiveSelf);
        Assert.False(image.Enabled);
    }

    [Fact]
    public void A_component_view_keeps_its_node_active_and_its_group_reset()
    {
        var view = ViewObjectManager.Get<GeComponentViewObject>();
        // The view is still read after Recycle below. That works because the reference is held and
        // nothing takes the view from the pool in between.
        view.GetCanvasGroup().Alpha = 0;
        view.GetCanvasGroup().IgnoreParentGroups = true;

        ViewObjectManager.Recycle(view);

        Assert.Equal(1, view.GetCanvasGroup().Alpha);
        Assert.False(view.GetCanvasGroup().IgnoreParentGroups);
        Assert.True(view.Node.ActiveSelf);
        Assert.Same(view.Node, view.GetTransform());
    }

    [Fact]
    public void An_image_view_sets_both_sprites_and_switches_hit_blocking()
    {
        var view = ViewObjectManager.Get<GeImageViewObject>();
        var sprite = Sprite.Whole(Texture2D.Solid(1, 1, SkiaSharp.SKColors.Blue));

        view.SetImage(sprite);
        view.EnableClick(false);

        Assert.Same(sprite, view.GetUIImage().Sprite);
        // Both sprites must be set, or an override left from an earlier picture could cover the
        // new one.
        Assert.Same(sprite, view.GetUIImage().OverrideSprite);
        Assert.False(view.GetCanvasGroup().BlocksRaycasts);
        view.EnableClick(true);
        Assert.True(view.GetCanvasGroup().BlocksRaycasts);
        ViewObjectManager.Recycle(view);
    }

    /// <summary>
    /// Orders above 32767 are clamped. Cutting 40000 down to 16 bits would instead give -25536 and
    /// put the scene behind everything.
    /// </summary>
    [Theory]
    [InlineData(40000, 32767)]
    [InlineData(32767, 32767)]
    [InlineData(12, 12)]
    public void A_scene_canvas_sorting_order_stops_at_the_largest_the_engine_keeps(int asked, int set)
    {
        var view = ViewObjectManager.Get<GeSceneViewObject>();

        view.SetSortingOrder(asked);

        Assert.Equal(set, view.GetCanvas().SortingOrder);
        // A nested canvas follows its own sorting order only while this flag is set.
        Assert.True(view.GetCanvas().OverrideSorting);
        ViewObjectManager.Recycle(view);
        // Recycling returns the order to 0, so the next scene does not inherit it.
        Assert.Equal(0, view.GetCanvas().SortingOrder);
    }

    /// <summary>
    /// A width at least equal to the height matches by height, so 1000 by 1000 gives 1 and 999 by
    /// 1000 gives 0. A zero height gives 0 without a division error.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 1f)]
    [InlineData(1000, 1000, 1f)]
    [InlineData(1999, 1000, 1f)]
    [InlineData(999, 1000, 0f)]
    [InlineData(1080, 1920, 0f)]
    [InlineData(800, 0, 0f)]
    public void A_popup_matches_the_height_on_a_screen_at_least_as_wide_as_high(int width, int height, float match)
    {
        var node = new UiNode("popup");
        var scaler = node.AddComponent<CanvasScaler>();
        // Neither possible result is 0.5, so a Refit that did nothing would be caught.
        scaler.Match = 0.5f;
        var popup = node.AddComponent<Popup>();

        popup.Refit(width, height);

        Assert.Equal(match, scaler.Match);
    }

    [Fact]
    public void A_popup_refits_once_attached_and_again_only_when_its_screen_changes_size()
    {
        var screen = new UiScreen(1920, 1080);
        var node = new UiNode("popup");
        screen.AddRoot(node);
        var scaler = node.AddComponent<CanvasScaler>();
        var popup = node.AddComponent<Popup>();
        scaler.Match = 0.5f;

        popup.Tick();
        Assert.Equal(1f, scaler.Match);

        // The marker value is put back so that a second refit would be visible. With the size
        // unchanged, Tick must leave it alone, which also means that a Match set by hand lasts
        // until the next resize.
        scaler.Match = 0.5f;
        popup.Tick();
        Assert.Equal(0.5f, scaler.Match);

        screen.SetSize(600, 800);
        popup.Tick();
        Assert.Equal(0f, scaler.Match);
    }

    [Fact]
    public void A_popup_on_a_running_loop_refits_in_the_next_frame()
    {
        using var player = new HeadlessPlayer(Render.Tests.Scenes.Stories.Linear("s1")).Start();
        // The node is neither added to a screen nor ticked by hand, so the single Step below must
        // bring about the refit on its own.
        var node = new UiNode("popup");
        var scaler = node.AddComponent<CanvasScaler>();
        scaler.Match = 0.5f;
        node.AddComponent<Popup>();

        player.Step();

        Assert.Equal(1f, scaler.Match);
        node.Destroy();
        player.Step();
    }

    /// <summary>
    /// The image and group accessors are reached through the concrete type, so they are fetched
    /// here while that type is known. Any kind other than "img" is taken as a background.
    /// </summary>
    private static (ViewObject View, UiImage Image, UiGroup Group) Take(string kind)
    {
        if (kind == "img")
        {
            var image = ViewObjectManager.Get<GeImageViewObject>();
            return (image, image.GetUIImage(), image.GetCanvasGroup());
        }
        var bg = ViewObjectManager.Get<GeBackgroundViewObject>();
        return (bg, bg.GetUIImage(), bg.GetCanvasGroup());
    }

    /// <summary>
    /// The casts give the call the concrete type. The kind must be the one used in Take, or the
    /// cast throws.
    /// </summary>
    private static void Recycle(string kind, ViewObject view)
    {
        if (kind == "img")
            ViewObjectManager.Recycle((GeImageViewObject)view);
        else
            ViewObjectManager.Recycle((GeBackgroundViewObject)view);
    }
}
