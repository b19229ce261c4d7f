using System.Numerics;
using Tandrel.Engine.Events;

namespace Tandrel.Engine.Ui.Widgets;

/// <summary>
/// Moves a content rectangle inside a viewport by dragging and by the wheel (one wheel step moves
/// <see cref="ScrollSensitivity"/> units). Every move raises <see cref="OnValueChanged"/> with the
/// normalised position, where a listener may clamp the content itself.
/// </summary>
public sealed class UiScrollView : UiComponent, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    private Vector2 _pointerStart;
    private Vector2 _contentStart;
    private bool _dragging;

    public UiNode? Content { get; set; }

    /// <summary>The visible area; the scroll view's own node when not set.</summary>
    public UiNode? Viewport { get; set; }

    public bool Horizontal { get; set; }

    public bool Vertical { get; set; } = true;

    public ScrollMovementType MovementType { get; set; } = ScrollMovementType.Unrestricted;

    public float ScrollSensitivity { get; set; } = 1f;

    public UiEvent<Vector2> OnValueChanged { get; } = new();

    public bool IsDragging => _dragging;

    private UiNode ViewNode => Viewport ?? Node;

    /// <summary>
    /// Where pointer travel is measured: the content's parent, whose units the anchored position is in
    /// and which stays put while the content moves (the viewport itself may be the content).
    /// </summary>
    private UiNode DragSpace => Content?.Parent ?? ViewNode;

    /// <summary>0 shows the content's bottom (or left) edge, 1 its top (or right) edge.</summary>
    public Vector2 NormalizedPosition
    {
        get
        {
            if (Content == null)
                return Vector2.Zero;
            var (view, content) = Bounds();
            float Axis(float viewMin, float viewSize, float contentMin, float contentSize) =>
                contentSize <= viewSize ? (viewMin > contentMin ? 1 : 0) : (viewMin - contentMin) / (contentSize - viewSize);
            return new Vector2(
                Axis(view.X, view.Width, content.X, content.Width),
                Axis(view.Y, view.Height, content.Y, content.Height));
        }
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (Content == null || !IsActiveAndEnabled || eventData.Button != Input.PointerButton.Left)
            return;
        _dragging = true;
        _pointerStart = DragSpace.ScreenToLocal(eventData.Position);
        _contentStart = Content.AnchoredPosition;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!_dragging || Content == null)
            return;
        var delta = DragSpace.ScreenToLocal(eventData.Position) - _pointerStart;
        MoveTo(_contentStart + delta);
    }

    public void OnEndDrag(PointerEventData eventData) => _dragging = false;

    public void OnScroll(PointerEventData eventData)
    {
        if (Content == null || !IsActiveAndEnabled)
            return;
        // The innermost scroll view takes the wheel.
        eventData.Used = true;
        // Wheel up shows what is above: the content moves down.
        var delta = new Vector2(eventData.ScrollDelta.X, -eventData.ScrollDelta.Y);
        if (Vertical && !Horizontal && Math.Abs(delta.X) > Math.Abs(delta.Y))
            delta.Y = delta.X;
        if (Horizontal && !Vertical && Math.Abs(delta.Y) > Math.Abs(delta.X))
            delta.X = delta.Y;
        MoveTo(Content.AnchoredPosition + delta * ScrollSensitivity);
    }

    /// <summary>Moves the content (anchored position) along the enabled axes, clamping when asked.</summary>
    public void MoveTo(Vector2 position)
    {
        if (Content == null)
            return;
        var current = Content.AnchoredPosition;
        if (!Horizontal)
            position.X = current.X;
        if (!Vertical)
            position.Y = current.Y;
        Content.AnchoredPosition = position;
        if (MovementType == ScrollMovementType.Clamped)
            Clamp();
        if (Content.AnchoredPosition != current)
            OnValueChanged.Invoke(NormalizedPosition);
    }

    private void Clamp()
    {
        var (view, content) = Bounds();
        var offset = Vector2.Zero;
        if (content.Height <= view.Height)
            offset.Y = view.Top + view.Height - (content.Y + content.Height);
        else if (content.Y > view.Y)
            offset.Y = view.Y - content.Y;
        else if (content.Y + content.Height < view.Y + view.Height)
            offset.Y = view.Y + view.Height - (content.Y + content.Height);
        if (content.Width <= view.Width)
            offset.X = view.X - content.X;
        else if (content.X > view.X)
            offset.X = view.X - content.X;
        else if (content.X + content.Width < view.X + view.Width)
            offset.X = view.X + view.Width - (content.X + content.Width);
        Content!.AnchoredPosition += offset;
    }

    /// <summary>Viewport and content rectangles in the viewport's local space (y up).</summary>
    private (RectF View, RectF Content) Bounds()
    {
        var view = ViewNode.Rect;
        var corners = Content!.ScreenCorners();
        var a = ViewNode.ScreenToLocal(corners[0]);
        var b = ViewNode.ScreenToLocal(corners[2]);
        var content = RectF.FromEdges(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y));
        return (view, content);
    }
}
