using System.Numerics;
using Tandrel.Engine.Input;
using Tandrel.Engine.Loop;
using Tandrel.Engine.Ui;

namespace Tandrel.Engine.Events;

/// <summary>
/// Delivers pointer and keyboard input to the UI tree. Hit testing goes top-most first (canvas order,
/// then tree order) over graphics that are hit targets and whose groups block hits. An event goes to
/// the nearest node, from the hit node upwards, that has a handler for it; enter and exit go to every
/// node on the hovered chain. A click is a press and release taken by the same node; moving the
/// pressed pointer beyond <see cref="DragThreshold"/> begins a drag, which cancels the click.
/// </summary>
public sealed class EventSystem
{
    private const double DoubleClickMilliseconds = 300;

    private readonly UiTraversal _traversal = new();
    private readonly List<RaycastHit> _hits = new();
    private readonly FrameClock? _clock;
    private bool _pointerKnown;
    private bool _selectionGuard;

    public EventSystem(UiScreen screen, FrameClock? clock = null)
    {
        Screen = screen;
        _clock = clock;
        Pointer = new PointerEventData(this);
    }

    public UiScreen Screen { get; }

    public PointerEventData Pointer { get; }

    public UiNode? CurrentSelected { get; private set; }

    /// <summary>Screen pixels the pressed pointer must travel before a drag begins.</summary>
    public float DragThreshold { get; set; } = 10f;

    /// <summary>True when the pointer is over a node that catches hits.</summary>
    public bool IsPointerOverUi => Pointer.PointerEnter != null;

    /// <summary>Changes the selected node; the old one is told it lost the selection, the new one that it has it.</summary>
    public void SetSelected(UiNode? node, InputSnapshot? input = null)
    {
        if (_selectionGuard || ReferenceEquals(node, CurrentSelected))
            return;
        _selectionGuard = true;
        try
        {
            var data = new SelectionEventData(this, input ?? new InputSnapshot());
            if (CurrentSelected is { IsDestroyed: false } old)
                Execute<IDeselectHandler>(old, h => h.OnDeselect(data));
            CurrentSelected = node;
            if (node != null)
                Execute<ISelectHandler>(node, h => h.OnSelect(data));
        }
        finally
        {
            _selectionGuard = false;
        }
    }

    /// <summary>Every hit under a screen point, top-most first.</summary>
    public IReadOnlyList<RaycastHit> RaycastAll(Vector2 screenPoint)
    {
        _traversal.Run(Screen);
        _hits.Clear();
        var entries = _traversal.Entries;
        for (var i = entries.Count - 1; i >= 0; i--)
        {
            var e = entries[i];
            if (!e.Graphic.RaycastTarget || !e.BlocksRaycasts)
                continue;
            if (e.HasClip && !e.Clip.Contains(screenPoint))
                continue;
            if (!Matrix3x2.Invert(e.Matrix, out var inverse))
                continue;
            if (!e.Rect.Contains(Vector2.Transform(screenPoint, inverse)))
                continue;
            _hits.Add(new RaycastHit(e.Node, e.Graphic, e.SortingOrder));
        }
        return _hits;
    }

    public UiNode? Raycast(Vector2 screenPoint)
    {
        var hits = RaycastAll(screenPoint);
        return hits.Count > 0 ? hits[0].Node : null;
    }

    /// <summary>Handles one frame of input: the pointer events in their order, then the keyboard for the selected node.</summary>
    public void Process(InputSnapshot input)
    {
        var hadPointerEvent = false;
        foreach (var e in input.Events)
        {
            switch (e.Kind)
            {
                case InputEventKind.PointerMove:
                    Move(e.Position);
                    hadPointerEvent = true;
                    break;
                case InputEventKind.PointerDown when e.Button == PointerButton.Left:
                    Move(e.Position);
                    Press(e.Position, input);
                    hadPointerEvent = true;
                    break;
                case InputEventKind.PointerUp when e.Button == PointerButton.Left:
                    Move(e.Position);
                    Release(e.Position);
                    hadPointerEvent = true;
                    break;
                case InputEventKind.Scroll:
                    Move(e.Position);
                    Scroll(e.ScrollDelta);
                    hadPointerEvent = true;
                    break;
            }
        }
        // What is under a still pointer can change when the tree moves; keep enter and exit in step.
        if (!hadPointerEvent && _pointerKnown && !Pointer.IsPressed)
            UpdateHover(Raycast(Pointer.Position));

        if (CurrentSelected is { IsDestroyed: false } selected && selected.ActiveInHierarchy)
        {
            var data = new SelectionEventData(this, input);
            Execute<IUpdateSelectedHandler>(selected, h => h.OnUpdateSelected(data));
        }
        else if (CurrentSelected is { IsDestroyed: true })
        {
            CurrentSelected = null;
        }
    }

    private void Move(Vector2 position)
    {
        _pointerKnown = true;
        var p = Pointer;
        p.Delta = position - p.Position;
        p.Position = position;
        UpdateHover(Raycast(position));
        if (p.IsPressed)
            Drag();
    }

    private void Press(Vector2 position, InputSnapshot input)
    {
        var p = Pointer;
        p.Button = PointerButton.Left;
        p.Used = false;
        p.IsPressed = true;
        p.EligibleForClick = true;
        p.Delta = Vector2.Zero;
        p.Dragging = false;
        p.PressPosition = position;
        var hit = p.PointerEnter;

        // Pressing somewhere else drops the selection, unless the new target selects itself.
        var selectable = GetEventHandler<ISelectHandler>(hit);
        if (!ReferenceEquals(selectable, CurrentSelected))
            SetSelected(null, input);

        var pressed = ExecuteHierarchy<IPointerDownHandler>(hit, h => h.OnPointerDown(p))
            ?? GetEventHandler<IPointerClickHandler>(hit);
        var now = _clock?.UnscaledTime * 1000 ?? 0;
        if (pressed != null && ReferenceEquals(pressed, p.PointerPress) && now - p.ClickTime < DoubleClickMilliseconds)
            p.ClickCount++;
        else
            p.ClickCount = 1;
        p.ClickTime = now;
        p.PointerPress = pressed;
        p.RawPointerPress = hit;
        p.PointerDrag = GetEventHandler<IDragHandler>(hit);
    }

    private void Drag()
    {
        var p = Pointer;
        if (p.PointerDrag is not { IsDestroyed: false } dragNode)
            return;
        if (!p.Dragging && Vector2.Distance(p.Position, p.PressPosition) >= DragThreshold)
        {
            Execute<IBeginDragHandler>(dragNode, h => h.OnBeginDrag(p));
            p.Dragging = true;
        }
        if (!p.Dragging)
            return;
        // A drag is not a click: the pressed node hears its release now.
        if (p.PointerPress != null && !ReferenceEquals(p.PointerPress, dragNode))
        {
            Execute<IPointerUpHandler>(p.PointerPress, h => h.OnPointerUp(p));
            p.PointerPress = null;
            p.RawPointerPress = null;
        }
        p.EligibleForClick = false;
        Execute<IDragHandler>(dragNode, h => h.OnDrag(p));
    }

    private void Release(Vector2 position)
    {
        var p = Pointer;
        if (!p.IsPressed)
            return;
        var over = p.PointerEnter;
        if (p.PointerPress is { IsDestroyed: false } pressed)
        {
            Execute<IPointerUpHandler>(pressed, h => h.OnPointerUp(p));
            var clickHandler = GetEventHandler<IPointerClickHandler>(over);
            if (p.EligibleForClick && ReferenceEquals(pressed, clickHandler))
                Execute<IPointerClickHandler>(pressed, h => h.OnPointerClick(p));
        }
        if (p.Dragging && p.PointerDrag is { IsDestroyed: false } dragged)
        {
            ExecuteHierarchy<IDropHandler>(over, h => h.OnDrop(p));
            Execute<IEndDragHandler>(dragged, h => h.OnEndDrag(p));
        }
        p.IsPressed = false;
        p.EligibleForClick = false;
        p.PointerPress = null;
        p.RawPointerPress = null;
        p.PointerDrag = null;
        p.Dragging = false;
        // The tree may have changed under the pointer during the handlers.
        UpdateHover(Raycast(position));
    }

    private void Scroll(Vector2 delta)
    {
        var p = Pointer;
        p.ScrollDelta = delta;
        ExecuteHierarchy<IScrollHandler>(p.PointerEnter, h => h.OnScroll(p));
        p.ScrollDelta = Vector2.Zero;
    }

    private void UpdateHover(UiNode? target)
    {
        var p = Pointer;
        var hovered = p.HoveredList;
        if (target == null || p.PointerEnter == null)
        {
            foreach (var node in hovered.ToArray())
            {
                if (!node.IsDestroyed)
                    Execute<IPointerExitHandler>(node, h => h.OnPointerExit(p));
            }
            hovered.Clear();
            if (target == null)
            {
                p.PointerEnter = null;
                return;
            }
        }
        if (ReferenceEquals(p.PointerEnter, target) && hovered.Count > 0)
            return;

        var common = CommonAncestor(p.PointerEnter, target);
        for (var node = p.PointerEnter; node != null && !ReferenceEquals(node, common); node = node.Parent)
        {
            if (!node.IsDestroyed)
                Execute<IPointerExitHandler>(node, h => h.OnPointerExit(p));
            hovered.Remove(node);
        }
        p.PointerEnter = target;
        for (var node = target; node != null && !ReferenceEquals(node, common); node = node.Parent)
        {
            Execute<IPointerEnterHandler>(node, h => h.OnPointerEnter(p));
            if (!hovered.Contains(node))
                hovered.Add(node);
        }
    }

    private static UiNode? CommonAncestor(UiNode? a, UiNode? b)
    {
        if (a == null || b == null)
            return null;
        for (var x = a; x != null; x = x.Parent)
        {
            for (var y = b; y != null; y = y.Parent)
            {
                if (ReferenceEquals(x, y))
                    return x;
            }
        }
        return null;
    }

    /// <summary>The nearest node, from <paramref name="node"/> upwards, with an active handler of the kind.</summary>
    public static UiNode? GetEventHandler<T>(UiNode? node) where T : class, IEventHandler
    {
        for (var n = node; n != null; n = n.Parent)
        {
            if (HasHandler<T>(n))
                return n;
        }
        return null;
    }

    /// <summary>Runs the handlers of the kind on the nearest node that has one; returns that node.</summary>
    public static UiNode? ExecuteHierarchy<T>(UiNode? node, Action<T> run) where T : class, IEventHandler
    {
        var target = GetEventHandler<T>(node);
        if (target != null)
            Execute(target, run);
        return target;
    }

    /// <summary>Runs every active handler of the kind on the node itself.</summary>
    public static bool Execute<T>(UiNode node, Action<T> run) where T : class, IEventHandler
    {
        var any = false;
        foreach (var component in node.Components.ToArray())
        {
            if (component is T handler && component.IsActiveAndEnabled)
            {
                any = true;
                try { run(handler); }
                catch (Exception e) { Logging.Log.Error(e.ToString()); }
            }
        }
        return any;
    }

    private static bool HasHandler<T>(UiNode node) where T : class
    {
        var components = node.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is T && components[i].IsActiveAndEnabled)
                return true;
        }
        return false;
    }
}
