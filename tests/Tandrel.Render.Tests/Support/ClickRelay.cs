using System.Numerics;
using Tandrel.Engine.Events;
using Tandrel.Engine.Ui;
using Tandrel.Engine.Ui.Widgets;

namespace Tandrel.Render.Tests.Support;

/// <summary>
/// Stands in for the pointer relay a bind job puts on an element's node: it hears the press and the
/// click and, like the relay, lets the click go on up to the scene.
/// </summary>
public sealed class ClickRelay : UiComponent, IPointerDownHandler, IPointerClickHandler
{
    public int Clicks { get; private set; }

    /// <summary>Removes its element on the click, as a handler that closes what it belongs to does.</summary>
    public bool RemovesItsNode { get; set; }

    public void OnPointerDown(PointerEventData eventData) { }

    public void OnPointerClick(PointerEventData eventData)
    {
        Clicks++;
        if (RemovesItsNode)
            Node.Destroy();
    }

    /// <summary>A hit-testable node of the given name, 200 by 100 at the centre of the parent, with a relay.</summary>
    public static ClickRelay AddNode(UiNode parent, string name)
    {
        var node = new UiNode(name, parent);
        node.SetRect(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(200, 100));
        node.AddComponent<UiImage>().Color = UiColor.Clear;
        return node.AddComponent(new ClickRelay());
    }
}
