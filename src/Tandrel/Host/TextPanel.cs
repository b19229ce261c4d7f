using System.Numerics;
using Tandrel.Engine.Text;
using Tandrel.Engine.Ui;
using Tandrel.Engine.Ui.Widgets;

namespace Tandrel.Host;

/// <summary>
/// A host message on a canvas of its own above the game: a box with a background colour and white text
/// inset from its edges, hidden until shown. Neither catches the pointer.
/// </summary>
public static class TextPanel
{
    /// <summary>The panel's root (inactive) and its text.</summary>
    public static (UiNode Root, UiText Text) Create(UiScreen screen, string name, int sortingOrder, string boxName,
        Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 size, UiColor background, Vector2 inset, int fontSize)
    {
        var root = new UiNode(name);
        root.AddComponent<UiCanvas>().SortingOrder = sortingOrder;
        screen.AddRoot(root);
        var box = root.AddChild(boxName);
        box.SetRect(anchorMin, anchorMax, pivot, Vector2.Zero, size);
        var image = box.AddComponent<UiImage>();
        image.Color = background;
        image.RaycastTarget = false;
        var textNode = box.AddChild("Text");
        textNode.Stretch();
        // A little room inside the box, so the first letters do not touch its edge.
        textNode.SizeDelta = -inset;
        var text = textNode.AddComponent<UiText>();
        text.FontSize = fontSize;
        text.Alignment = TextAnchor.UpperLeft;
        text.Color = UiColor.White;
        text.RaycastTarget = false;
        root.SetActive(false);
        return (root, text);
    }
}
