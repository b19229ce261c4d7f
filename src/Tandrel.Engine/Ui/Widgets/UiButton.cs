using Tandrel.Engine.Events;

namespace Tandrel.Engine.Ui.Widgets;

/// <summary>Calls its click listeners when it is pressed and released under the pointer.</summary>
public sealed class UiButton : Selectable, IPointerClickHandler
{
    public UiEvent OnClick { get; } = new();

    public void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button != Input.PointerButton.Left || !IsActiveAndEnabled || !IsInteractable)
            return;
        OnClick.Invoke();
    }
}
