using System.Numerics;
using Tandrel.Engine.Input;
using Tandrel.Engine.Ui;

namespace Tandrel.Engine.Events;

/// <summary>
/// The pointer at one event: where it is, what it pressed and what it drags. The event system keeps
/// one of these across frames and hands each event its own copy, so a handler that runs later in the
/// frame sees the pointer as it was at that event. Positions and deltas are screen pixels, origin
/// top-left, y down; <see cref="ScreenToLocal"/> turns them into a node's local space (y up).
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

    /// <summary>
    /// The node that took the press (the nearest handler of pointer-down or, failing one, of click): the
    /// pressed element. A click carries it to every handler it bubbles to.
    /// </summary>
    public UiNode? PointerPress { get; internal set; }

    /// <summary>The node that was hit when the press began, handler or not.</summary>
    public UiNode? RawPointerPress { get; internal set; }

    /// <summary>The node that takes the drag events of this press.</summary>
    public UiNode? PointerDrag { get; internal set; }

    public bool Dragging { get; internal set; }

    public bool EligibleForClick { get; internal set; }

    public bool IsPressed { get; internal set; }

    public int ClickCount { get; internal set; }

    /// <summary>Unscaled frame time (ms) of the last press, for double-click counting.</summary>
    public double ClickTime { get; internal set; }

    public IReadOnlyList<UiNode> Hovered => HoveredList;

    /// <summary>Set by a handler that dealt with the event; it then bubbles no further up the tree.</summary>
    public bool Used { get; set; }

    /// <summary>A copy for one event, not yet used.</summary>
    internal PointerEventData Copy()
    {
        var copy = new PointerEventData(System)
        {
            Button = Button,
            Position = Position,
            Delta = Delta,
            PressPosition = PressPosition,
            ScrollDelta = ScrollDelta,
            PointerEnter = PointerEnter,
            PointerPress = PointerPress,
            RawPointerPress = RawPointerPress,
            PointerDrag = PointerDrag,
            Dragging = Dragging,
            EligibleForClick = EligibleForClick,
            IsPressed = IsPressed,
            ClickCount = ClickCount,
            ClickTime = ClickTime,
        };
        copy.HoveredList.AddRange(HoveredList);
        return copy;
    }

    public Vector2 ScreenToLocal(UiNode node) => node.ScreenToLocal(Position);

    /// <summary>The delta turned into the node's local units (y up).</summary>
    public Vector2 LocalDelta(UiNode node)
    {
        var a = node.ScreenToLocal(Position - Delta);
        var b = node.ScreenToLocal(Position);
        return b - a;
    }
}
