using Tandrel.Engine.Events;
using Tandrel.Engine.Ui;

namespace Render.Components.Elements.Input;

/// <summary>
/// Sits on an element's node and hands the node's pointer events to whoever subscribed to them:
/// the element's press feedback and the author's bound handlers. It only forwards.
/// </summary>
public sealed class PointerHandler : UiComponent, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IPointerEnterHandler, IPointerExitHandler
{
    public event Action<PointerEventData>? OnPointerEnterHandler;
    public event Action<PointerEventData>? OnPointerExitHandler;
    public event Action<PointerEventData>? OnPointerDownHandler;
    public event Action<PointerEventData>? OnPointerUpHandler;
    public event Action<PointerEventData>? OnPointerClickHandler;

    public void OnPointerDown(PointerEventData eventData) => OnPointerDownHandler?.Invoke(eventData);

    public void OnPointerUp(PointerEventData eventData) => OnPointerUpHandler?.Invoke(eventData);

    public void OnPointerClick(PointerEventData eventData) => OnPointerClickHandler?.Invoke(eventData);

    public void OnPointerEnter(PointerEventData eventData) => OnPointerEnterHandler?.Invoke(eventData);

    public void OnPointerExit(PointerEventData eventData) => OnPointerExitHandler?.Invoke(eventData);

    /// <summary>Drops every subscriber, so a node that goes back to its pool keeps no handler of its last element.</summary>
    public void UnsubscribeAll()
    {
        OnPointerEnterHandler = null;
        OnPointerExitHandler = null;
        OnPointerDownHandler = null;
        OnPointerUpHandler = null;
        OnPointerClickHandler = null;
    }
}
