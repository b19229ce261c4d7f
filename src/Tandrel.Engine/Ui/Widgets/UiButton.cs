using Tandrel.Engine.Events;

namespace Tandrel.Engine.Ui.Widgets;

/// <summary>
/// Calls its click listeners, with the click's event data, when it is pressed and released under the
/// pointer. A button takes the clicks that reach it, enabled or not, so they go no further up the tree.
/// </summary>
public sealed class UiButton : Selectable, IPointerClickHandler
{
    public UiEvent<PointerEventData> OnClick { get; } = new();

    public void OnPointerClick(PointerEventData eventData)
    {
        eventData.Used = true;
        if (eventData.Button != Input.PointerButton.Left || !IsActiveAndEnabled || !IsInteractable)
            return;
        OnClick.Invoke(eventData);
    }
}
