using Render.Views.ViewObjects;

namespace Render.Views;

/// <summary>
/// The shared canvas every scene and plugin view hangs under, and the pointer routing over it: a click
/// goes to the front-most scene view whose image catches hits (higher stacking order first, then the
/// later sibling).
/// </summary>
public static class SceneCanvas
{
    public static ViewNode Root { get; } = new("SceneCanvas");

    /// <summary>Screen size in pixels; the design size unless the host says otherwise.</summary>
    public static int ScreenWidth { get; set; } = 1920;

    public static int ScreenHeight { get; set; } = 1080;

    /// <summary>Reference resolution and width-or-height match of the shared scaler.</summary>
    public static (int Width, int Height) ReferenceResolution { get; set; } = (1920, 1080);

    public static int Match { get; set; } = 1;

    /// <summary>The name of the node the event system has selected (a pressed element), or none.</summary>
    public static string? SelectedNodeName { get; set; }

    private static readonly List<GeSceneViewObject> Views = new();

    internal static void Attach(GeSceneViewObject view)
    {
        view.Node.SetParent(Root);
        view.Node.SetAsLastSibling();
        if (!Views.Contains(view))
            Views.Add(view);
    }

    internal static void Detach(GeSceneViewObject view) => Views.Remove(view);

    /// <summary>The view a pointer press at a design point lands on, or none.</summary>
    public static GeSceneViewObject? HitTest(float x, float y)
    {
        GeSceneViewObject? best = null;
        var bestIndex = -1;
        foreach (var view in Views)
        {
            if (!view.CatchesHitAt(x, y))
                continue;
            var index = IndexOf(view.Node);
            if (best == null || view.SortingOrder > best.SortingOrder || (view.SortingOrder == best.SortingOrder && index > bestIndex))
            {
                best = view;
                bestIndex = index;
            }
        }
        return best;
    }

    /// <summary>A completed click at a design point: the hit view's button is pressed. True when something was hit.</summary>
    public static bool Click(float x, float y)
    {
        var view = HitTest(x, y);
        if (view == null)
            return false;
        view.GetUIButton().Click();
        return true;
    }

    private static int IndexOf(ViewNode node)
    {
        var siblings = Root.Children;
        for (var i = 0; i < siblings.Count; i++)
        {
            if (ReferenceEquals(siblings[i], node))
                return i;
        }
        return -1;
    }
}
