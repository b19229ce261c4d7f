using Render.Components.Elements.Input;
using Tandrel.Engine.Events;
using Tandrel.Engine.Logging;
using Tandrel.Engine.Ui;
using Tandrel.Engine.Ui.Widgets;

namespace Render.Components.Elements;

/// <summary>
/// Pointer input of an element. Input is off until a bind job asks for an event: it switches the
/// element to input once (<see cref="InputEnable"/>), sets the author handler of the event and
/// connects it (<see cref="Binding"/>) to the relay on the element's node.
/// </summary>
public partial class GeGameObject
{
    /// <summary>Set once <see cref="InputEnable"/> has switched the element to pointer input.</summary>
    public bool inputEnabled;

    public PointerHandler? pointerHandler;
    public DragDropHandler? dragDropHandler;

    // Author handlers that bind jobs set; the pointer relay of the node calls them once bound.
    public Action<PointerEventData>? OnPointerEnter;
    public Action<PointerEventData>? OnPointerLeave;
    public Action<PointerEventData>? OnClick;
    public Action<PointerEventData>? OnPointerDown;
    public Action<PointerEventData>? OnPointerUp;

    /// <summary>Kept for the author, but no relay event calls it.</summary>
    public Action<PointerEventData>? OnPointerMove;

    // Built-in feedback, installed by OnBindingDefaultEventHandler.
    public Action<PointerEventData?> DefaultOnPointerDown = static _ => { };
    public Action<PointerEventData?> DefaultOnPointerUp = static _ => { };
    public Action<PointerEventData?> DefaultOnDrag = static _ => { };

    /// <summary>
    /// Switches the element to pointer input, once: its group (and that of the group or component
    /// owning it, which would otherwise hide it from the pointer) catches hits, the node gets a hit
    /// target (a transparent image when it has no picture of its own) and fresh relays carrying the
    /// kind's built-in feedback.
    /// </summary>
    public void InputEnable()
    {
        if (inputEnabled || _container == null)
            return;
        inputEnabled = true;
        hasClickEvent = true;
        _container.GetOrAddComponent<UiGroup>().BlocksRaycasts = true;
        if (!string.IsNullOrEmpty(parentId) && _scene.Elements.GetElementIncludeGroup(parentId) is { } owner)
        {
            owner.hasClickEvent = true;
            if (owner.GetGameObject() is { } ownerNode)
                ownerNode.GetOrAddComponent<UiGroup>().BlocksRaycasts = true;
        }
        UiGraphic target;
        if (geType == Structs.Game.ElementType.Video)
        {
            target = _container.GetOrAddComponent<UiRawImage>();
        }
        else if (_container.GetComponent<UiImage>() is { } image)
        {
            target = image;
        }
        else
        {
            var transparent = _container.AddComponent<UiImage>();
            transparent.Color = UiColor.Clear;
            target = transparent;
        }
        target.RaycastTarget = true;
        RemoveRelays();
        pointerHandler = _container.AddComponent<PointerHandler>();
        dragDropHandler = _container.AddComponent<DragDropHandler>();
        try
        {
            OnBindingDefaultEventHandler();
            pointerHandler.OnPointerDownHandler += e => DefaultOnPointerDown(e);
            pointerHandler.OnPointerUpHandler += e => DefaultOnPointerUp(e);
            dragDropHandler.OnDragHandler += e => DefaultOnDrag(e);
        }
        catch (Exception e)
        {
            Log.Error(e.ToString());
        }
    }

    /// <summary>Press feedback: the element dims to 30 % while pressed and returns to its authored opacity.</summary>
    public virtual void OnBindingDefaultEventHandler()
    {
        DefaultOnPointerDown = _ =>
        {
            if (_container?.GetComponent<UiGroup>() is { } group)
                group.Alpha *= 0.3f;
        };
        DefaultOnPointerUp = _ =>
        {
            if (_container?.GetComponent<UiGroup>() is { } group)
                group.Alpha = elementConfig.alpha;
        };
    }

    /// <summary>
    /// Connects the element's author handler of a pointer event to the relay; nothing before
    /// <see cref="InputEnable"/>, and nothing for events without a relay event (pointermove, media
    /// events). The relay calls whatever handler the element holds at the time, once: a later bind
    /// job for the same event replaces the handler instead of adding a second run.
    /// </summary>
    public void Binding(string eventName)
    {
        var relay = pointerHandler;
        if (relay == null || !_boundEvents.Add(eventName))
            return;
        switch (eventName)
        {
            case Structs.Game.BindEvent.Click:
                relay.OnPointerClickHandler += e => OnClick?.Invoke(e);
                break;
            case Structs.Game.BindEvent.PointerDown:
                relay.OnPointerDownHandler += e => OnPointerDown?.Invoke(e);
                break;
            case Structs.Game.BindEvent.PointerUp:
                relay.OnPointerUpHandler += e => OnPointerUp?.Invoke(e);
                break;
            case Structs.Game.BindEvent.PointerEnter:
                relay.OnPointerEnterHandler += e => OnPointerEnter?.Invoke(e);
                break;
            case Structs.Game.BindEvent.PointerLeave:
                relay.OnPointerExitHandler += e => OnPointerLeave?.Invoke(e);
                break;
            default:
                _boundEvents.Remove(eventName);
                break;
        }
    }

    // The events whose relay connection is made, so each is connected once per relay.
    private readonly HashSet<string> _boundEvents = new(StringComparer.Ordinal);

    /// <summary>Takes the relays off the node: a pooled node serves its next element without this one's handlers.</summary>
    protected void RemoveRelays()
    {
        _boundEvents.Clear();
        if (pointerHandler != null)
        {
            pointerHandler.UnsubscribeAll();
            if (pointerHandler.IsAttached)
                pointerHandler.Node.RemoveComponent(pointerHandler);
            pointerHandler = null;
        }
        if (dragDropHandler != null)
        {
            dragDropHandler.UnsubscribeAll();
            if (dragDropHandler.IsAttached)
                dragDropHandler.Node.RemoveComponent(dragDropHandler);
            dragDropHandler = null;
        }
    }
}
