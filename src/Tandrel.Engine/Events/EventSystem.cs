using System.Numerics;
using Tandrel.Engine.Input;
using Tandrel.Engine.Loop;
using Tandrel.Engine.Ui;

namespace Tandrel.Engine.Events;

/// <summary>
/// Delivers pointer and keyboard input to the UI tree in two steps. <see cref="Gather"/> (the input
/// stage) walks the tree once, hit tests every pointer event of the frame top-most first (canvas order,
/// then tree order, over graphics that are hit targets and whose groups block hits) and advances the
/// pointer's state; the handler calls it decides on are queued with their own event data.
/// <see cref="Dispatch"/> (the update stage) runs them in order, so a click acts in the same stage as a key.
/// A down, up, click, scroll or drop event goes to the nearest node with a handler and bubbles on to
/// the ancestors' handlers until one marks the event used; enter and exit go to every node on the
/// hovered chain. A click is a press and release taken by the same node; moving the pressed pointer
/// beyond <see cref="DragThreshold"/> begins a drag, which cancels the click.
/// </summary>
public sealed class EventSystem
{
    private const double DoubleClickMilliseconds = 300;

    private readonly UiTraversal _traversal = new();
    private readonly List<RaycastHit> _hits = new();
    private readonly List<Action> _queued = new();
    private readonly List<Action> _running = new();
    private readonly FrameClock? _clock;
    private InputSnapshot? _keyboard;
    private UiNode? _previousPress;
    private bool _pointerKnown;
    private bool _selectionGuard;
    private bool _gathering;
    private bool _treeWalked;

    public EventSystem(UiScreen screen, FrameClock? clock = null)
    {
        Screen = screen;
        _clock = clock;
        Pointer = new PointerEventData(this);
    }

    public UiScreen Screen { get; }

    /// <summary>The pointer as the gathering step last left it (handlers get their own copy).</summary>
    public PointerEventData Pointer { get; }

    public UiNode? CurrentSelected { get; private set; }

    /// <summary>Screen pixels the pressed pointer must travel before a drag begins.</summary>
    public float DragThreshold { get; set; } = 10f;

    /// <summary>True when the pointer is over a node that catches hits.</summary>
    public bool IsPointerOverUi => Pointer.PointerEnter != null;

    /// <summary>How many times the tree was walked for hit testing (one per batch of input).</summary>
    internal long TreeWalks { get; private set; }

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

    /// <summary>
    /// Every hit under a screen point, top-most first. While a batch of input is gathered the tree
    /// walked at its start serves every hit test; otherwise the tree is walked as it is now.
    /// </summary>
    public IReadOnlyList<RaycastHit> RaycastAll(Vector2 screenPoint)
    {
        if (!_gathering || !_treeWalked)
        {
            _traversal.Run(Screen);
            TreeWalks++;
            _treeWalked = _gathering;
        }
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

    /// <summary>
    /// Reads one frame of input: the pointer events in their order, then the keyboard for the selected
    /// node. Nothing reaches a handler yet; <see cref="Dispatch"/> delivers what was decided here.
    /// </summary>
    public void Gather(InputSnapshot input)
    {
        _gathering = true;
        _treeWalked = false;
        try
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
                        Release();
                        hadPointerEvent = true;
                        break;
                    case InputEventKind.Scroll:
                        Move(e.Position);
                        Scroll(e.ScrollDelta);
                        hadPointerEvent = true;
                        break;
                }
            }
            // What is under a still pointer changes when the tree moves (or a handler changed it); keep enter and exit in step.
            if (!hadPointerEvent && _pointerKnown && !Pointer.IsPressed)
                UpdateHover(Raycast(Pointer.Position));
            _keyboard = input;
        }
        finally
        {
            _gathering = false;
            _treeWalked = false;
        }
    }

    /// <summary>Runs the handler calls gathered since the last dispatch, in their order, then the selected node's keyboard step.</summary>
    public void Dispatch()
    {
        if (_queued.Count > 0)
        {
            _running.AddRange(_queued);
            _queued.Clear();
            try
            {
                foreach (var step in _running)
                {
                    try { step(); }
                    catch (Exception e) { Logging.Log.Error(e.ToString()); }
                }
            }
            finally
            {
                _running.Clear();
            }
        }
        if (_keyboard is { } input)
        {
            _keyboard = null;
            UpdateSelected(input);
        }
    }

    private void UpdateSelected(InputSnapshot input)
    {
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
        // A drag step needs movement; the move that comes with a release at the same point is none.
        if (p.IsPressed && p.Delta != Vector2.Zero)
            Drag();
    }

    private void Press(Vector2 position, InputSnapshot input)
    {
        var p = Pointer;
        p.Button = PointerButton.Left;
        p.IsPressed = true;
        p.EligibleForClick = true;
        p.Delta = Vector2.Zero;
        p.Dragging = false;
        p.PressPosition = position;
        var hit = p.PointerEnter;

        var selectable = GetEventHandler<ISelectHandler>(hit);
        var pressed = GetEventHandler<IPointerDownHandler>(hit) ?? GetEventHandler<IPointerClickHandler>(hit);
        var now = _clock?.UnscaledTime * 1000 ?? 0;
        // The release clears PointerPress, so the node of the previous press is kept apart.
        if (pressed != null && ReferenceEquals(pressed, _previousPress) && now - p.ClickTime < DoubleClickMilliseconds)
            p.ClickCount++;
        else
            p.ClickCount = 1;
        p.ClickTime = now;
        _previousPress = pressed;
        p.PointerPress = pressed;
        p.RawPointerPress = hit;
        p.PointerDrag = GetEventHandler<IDragHandler>(hit);

        var data = p.Copy();
        _queued.Add(() =>
        {
            // Pressing somewhere else drops the selection, unless the new target selects itself.
            if (!ReferenceEquals(selectable, CurrentSelected))
                SetSelected(null, input);
            Bubble<IPointerDownHandler>(hit, data, h => h.OnPointerDown(data));
        });
    }

    private void Drag()
    {
        var p = Pointer;
        if (p.PointerDrag is not { IsDestroyed: false } dragNode)
            return;
        if (!p.Dragging && Vector2.Distance(p.Position, p.PressPosition) >= DragThreshold)
        {
            var begin = p.Copy();
            _queued.Add(() => Execute<IBeginDragHandler>(dragNode, h => h.OnBeginDrag(begin)));
            p.Dragging = true;
        }
        if (!p.Dragging)
            return;
        // A drag is not a click: the pressed node hears its release now.
        if (p.PointerPress is { } pressed && !ReferenceEquals(pressed, dragNode))
        {
            var up = p.Copy();
            _queued.Add(() => Bubble<IPointerUpHandler>(pressed, up, h => h.OnPointerUp(up)));
            p.PointerPress = null;
            p.RawPointerPress = null;
        }
        p.EligibleForClick = false;
        var drag = p.Copy();
        _queued.Add(() => Execute<IDragHandler>(dragNode, h => h.OnDrag(drag)));
    }

    private void Release()
    {
        var p = Pointer;
        if (!p.IsPressed)
            return;
        var over = p.PointerEnter;
        if (p.PointerPress is { IsDestroyed: false } pressed)
        {
            var up = p.Copy();
            _queued.Add(() => Bubble<IPointerUpHandler>(pressed, up, h => h.OnPointerUp(up)));
            // Only the node that took the press can take the click.
            if (p.EligibleForClick && ReferenceEquals(pressed, GetEventHandler<IPointerClickHandler>(over)))
            {
                var click = p.Copy();
                _queued.Add(() => Bubble<IPointerClickHandler>(pressed, click, h => h.OnPointerClick(click)));
            }
        }
        if (p.Dragging && p.PointerDrag is { IsDestroyed: false } dragged)
        {
            var drop = p.Copy();
            _queued.Add(() =>
            {
                Bubble<IDropHandler>(over, drop, h => h.OnDrop(drop));
                Execute<IEndDragHandler>(dragged, h => h.OnEndDrag(drop));
            });
        }
        p.IsPressed = false;
        p.EligibleForClick = false;
        p.PointerPress = null;
        p.RawPointerPress = null;
        p.PointerDrag = null;
        p.Dragging = false;
    }

    private void Scroll(Vector2 delta)
    {
        var p = Pointer;
        var data = p.Copy();
        data.ScrollDelta = delta;
        var over = p.PointerEnter;
        _queued.Add(() => Bubble<IScrollHandler>(over, data, h => h.OnScroll(data)));
    }

    private void UpdateHover(UiNode? target)
    {
        var p = Pointer;
        var hovered = p.HoveredList;
        if (target == null || p.PointerEnter == null)
        {
            // Innermost first, as when moving between nodes; then any node that left the chain since it was entered.
            for (var node = p.PointerEnter; node != null; node = node.Parent)
            {
                if (hovered.Remove(node))
                    QueueExit(node, p);
            }
            foreach (var node in hovered)
                QueueExit(node, p);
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
            QueueExit(node, p);
            hovered.Remove(node);
        }
        p.PointerEnter = target;
        for (var node = target; node != null && !ReferenceEquals(node, common); node = node.Parent)
        {
            QueueHover<IPointerEnterHandler>(node, p, (h, d) => h.OnPointerEnter(d));
            if (!hovered.Contains(node))
                hovered.Add(node);
        }
    }

    private void QueueHover<T>(UiNode node, PointerEventData p, Action<T, PointerEventData> run) where T : class, IEventHandler
    {
        if (!HasHandler<T>(node))
            return;
        var data = p.Copy();
        _queued.Add(() => Execute<T>(node, h => run(h, data)));
    }

    /// <summary>
    /// An exit reaches a node also when it left the hovered chain by being hidden: whatever it showed for
    /// the pointer (a lit face) must not still show when it appears again. A destroyed node hears nothing.
    /// </summary>
    private void QueueExit(UiNode node, PointerEventData p)
    {
        if (node.IsDestroyed || !HasEnabledHandler<IPointerExitHandler>(node))
            return;
        var data = p.Copy();
        _queued.Add(() =>
        {
            if (node.IsDestroyed)
                return;
            foreach (var component in node.Components.ToArray())
            {
                if (component is IPointerExitHandler handler && component.Enabled && component.IsAttached)
                {
                    try { handler.OnPointerExit(data); }
                    catch (Exception e) { Logging.Log.Error(e.ToString()); }
                }
            }
        });
    }

    private static bool HasEnabledHandler<T>(UiNode node) where T : class
    {
        var components = node.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is T && components[i].Enabled)
                return true;
        }
        return false;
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

    /// <summary>
    /// Runs the handlers of the kind on the nearest node that has one, then on the handlers further up,
    /// until a handler marks the event used. The path is fixed before the first handler runs, so a
    /// handler that removes its node still lets the event reach that node's former ancestors.
    /// </summary>
    public static void Bubble<T>(UiNode? node, PointerEventData data, Action<T> run) where T : class, IEventHandler
    {
        var path = new List<UiNode>();
        for (var n = node; n != null; n = n.Parent)
            path.Add(n);
        foreach (var n in path)
        {
            if (data.Used)
                return;
            Execute(n, run);
        }
    }

    /// <summary>Runs every active handler of the kind on the node itself (a destroyed node has none left).</summary>
    public static void Execute<T>(UiNode node, Action<T> run) where T : class, IEventHandler
    {
        // Most nodes on a bubbling path have no handler; spare them the copy of their components.
        if (!HasHandler<T>(node))
            return;
        foreach (var component in node.Components.ToArray())
        {
            if (component is T handler && component.IsActiveAndEnabled)
            {
                try { run(handler); }
                catch (Exception e) { Logging.Log.Error(e.ToString()); }
            }
        }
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
