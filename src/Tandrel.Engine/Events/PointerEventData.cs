using System.Numerics;
using Tandrel.Engine.Input;
using Tandrel.Engine.Ui;

namespace Tandrel.Engine.Events;

/// <summary>
/// The state of the pointer as the event system tracks it across frames. Positions and deltas are
/// screen pixels, origin top-left, y down; <see cref="ScreenToLocal"/> turns them into a node's local
/// space (y up).
/// </summary>
public sealed class PointerEventData
{
    internal readonly List<UiNode> HoveredList = new();

    public PointerEventData(EventSystem system)
    {
        System = system;
    }

    public EventSystem System { get; }

    public PointerButton Button { get; internal set; }

    public Vector2 Position { get; internal set; }

    public Vector2 Delta { get; internal set; }

    public Vector2 PressPosition { get; internal set; }

    public Vector2 ScrollDelta { get; internal set; }

    /// <summary>The node the pointer is over (the first hit).</summary>
    public UiNode? PointerEnter { get; internal set; }

    /// <summary>The node that took the press (the handler of pointer-down or, failing one, of click).</summary>
    public UiNode? PointerPress { get; internal set; }

    /// <summary>The node that was hit when the press began, handler or not.</summary>
    public UiNode? RawPointerPress { get; internal set; }

    /// <summary>The node that takes the drag events of this press.</summary>
    public UiNode? PointerDrag { get; internal set; }

    public bool Dragging { get; internal set; }

    public bool EligibleForClick { get; internal set; }

    public bool IsPressed { get; internal set; }

    public int ClickCount { get; internal set; }

    /// <summary>Frame time (ms) of the last click, for double-click counting.</summary>
    public double ClickTime { get; internal set; }

    public IReadOnlyList<UiNode> Hovered => HoveredList;

    /// <summary>Set by a handler to tell others it dealt with the event.</summary>
    public bool Used { get; set; }

    public Vector2 ScreenToLocal(UiNode node) => node.ScreenToLocal(Position);

    /// <summary>The delta turned into the node's local units (y up).</summary>
    public Vector2 LocalDelta(UiNode node)
    {
        var a = node.ScreenToLocal(Position - Delta);
        var b = node.ScreenToLocal(Position);
        return b - a;
    }
}
