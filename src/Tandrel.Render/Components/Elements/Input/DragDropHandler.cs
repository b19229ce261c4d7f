/*
 * Passes each drag callback the engine raises on the node to the matching C# event, with the same
 * event data; a callback without subscribers does nothing.
 */
using Tandrel.Engine.Events;
using Tandrel.Engine.Ui;

namespace Render.Components.Elements.Input;

/// <summary>Sits on an element's node and hands the node's drag events to their subscribers.</summary>
public sealed class DragDropHandler : UiComponent, IBeginDragHandler, IDragHandler, IEndDragHandler, IDropHandler
{
    public event Action<PointerEventData>? OnBeginDragHandler;
    public event Action<PointerEventData>? OnDragHandler;
    public event Action<PointerEventData>? OnEndDragHandler;
    public event Action<PointerEventData>? OnDropHandler;

    public void OnBeginDrag(PointerEventData eventData) => OnBeginDragHandler?.Invoke(eventData);

    public void OnDrag(PointerEventData eventData) => OnDragHandler?.Invoke(eventData);

    public void OnEndDrag(PointerEventData eventData) => OnEndDragHandler?.Invoke(eventData);

    public void OnDrop(PointerEventData eventData) => OnDropHandler?.Invoke(eventData);

    /// <summary>
    /// Assigning null removes all delegates at once, including lambdas, which could not be
    /// unsubscribed without a kept reference.
    /// </summary>
    public void UnsubscribeAll()
    {
        OnBeginDragHandler = null;
        OnDragHandler = null;
        OnEndDragHandler = null;
        OnDropHandler = null;
    }
}
