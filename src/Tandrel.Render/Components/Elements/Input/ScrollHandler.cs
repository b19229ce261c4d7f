using Tandrel.Engine.Events;
using Tandrel.Engine.Ui;

namespace Render.Components.Elements.Input;

/// <summary>Sits on an element's node and hands the node's mouse-wheel events to their subscribers.</summary>
public sealed class ScrollHandler : UiComponent, IScrollHandler
{
    public event Action<PointerEventData>? OnScrollHandler;

    public void OnScroll(PointerEventData eventData) => OnScrollHandler?.Invoke(eventData);

    public void UnsubscribeAll() => OnScrollHandler = null;
}
