using Tandrel.Engine.Events;

namespace Tandrel.Engine.Ui.Widgets;

/// <summary>
/// The common part of the controls: interactable or not, a target graphic, and the hover, press and
/// selection state. A press selects the control.
/// </summary>
public abstract class Selectable : UiComponent,
    IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler, ISelectHandler, IDeselectHandler
{
    public bool Interactable { get; set; } = true;

    public UiGraphic? TargetGraphic { get; set; }

    public bool IsPointerInside { get; private set; }

    public bool IsPressed { get; private set; }

    public bool IsSelected { get; private set; }

    /// <summary>Interactable and not switched off by an enclosing group.</summary>
    public bool IsInteractable
    {
        get
        {
            if (!Interactable)
                return false;
            for (var node = IsAttached ? Node : null; node != null; node = node.Parent)
            {
                var group = node.GetComponent<UiGroup>();
                if (group is { Enabled: true })
                {
                    if (!group.Interactable)
                        return false;
                    if (group.IgnoreParentGroups)
                        break;
                }
            }
            return true;
        }
    }

    public virtual void OnPointerEnter(PointerEventData eventData) => IsPointerInside = true;

    public virtual void OnPointerExit(PointerEventData eventData) => IsPointerInside = false;

    /// <summary>A control takes the presses that reach it, interactable or not, so no outer control selects itself.</summary>
    public virtual void OnPointerDown(PointerEventData eventData)
    {
        eventData.Used = true;
        if (!IsInteractable)
            return;
        IsPressed = true;
        eventData.System.SetSelected(Node);
    }

    public virtual void OnPointerUp(PointerEventData eventData) => IsPressed = false;

    public virtual void OnSelect(SelectionEventData eventData) => IsSelected = true;

    public virtual void OnDeselect(SelectionEventData eventData) => IsSelected = false;
}
