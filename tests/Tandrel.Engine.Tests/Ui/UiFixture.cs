using System.Numerics;
using Tandrel.Engine.Ui;
using Tandrel.Engine.Ui.Widgets;

namespace Tandrel.Engine.Tests.Ui;

/// <summary>Small scenes on a 1920×1080 screen whose canvas scale is 1.</summary>
internal static class UiFixture
{
    public static (UiScreen Screen, UiNode Canvas) Screen(int width = 1920, int height = 1080)
    {
        var screen = new UiScreen(width, height);
        var canvas = screen.CreateCanvas("Canvas");
        return (screen, canvas);
    }

    /// <summary>An image placed by design coordinates: top-left corner at (left, top), y down.</summary>
    public static UiNode Box(UiNode parent, string name, float left, float top, float width, float height, UiColor? colour = null)
    {
        var node = new UiNode(name, parent)
        {
            Pivot = new Vector2(0, 1),
            AnchoredPosition = new Vector2(left - 960, 540 - top),
            SizeDelta = new Vector2(width, height),
        };
        node.AddComponent<UiImage>().Color = colour ?? UiColor.White;
        return node;
    }

    public static void AssertNear(Vector2 expected, Vector2 actual, float tolerance = 0.01f)
    {
        Assert.True(Vector2.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
    }
}
