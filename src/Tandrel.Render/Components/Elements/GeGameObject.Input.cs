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
    /// Connects the element's current author handler of a pointer event to the relay; nothing before
    /// <see cref="InputEnable"/>, and nothing for events without a relay event (pointermove, media
    /// events). Handlers stay connected: binding the event again with another handler adds that one,
    /// and a press then runs both (a bind job takes its predecessor off first, see <see cref="Unbinding"/>).
    /// </summary>
    public void Binding(string eventName) => Connect(eventName, true);

    /// <summary>Takes the element's current author handler of the event off the relay.</summary>
    public void Unbinding(string eventName) => Connect(eventName, false);

    private void Connect(string eventName, bool add)
    {
        var relay = pointerHandler;
        if (relay == null)
            return;
        switch (eventName)
        {
            case Structs.Game.BindEvent.Click:
                if (OnClick is { } click)
                {
                    if (add) relay.OnPointerClickHandler += click;
                    else relay.OnPointerClickHandler -= click;
                }
                break;
            case Structs.Game.BindEvent.PointerDown:
                if (OnPointerDown is { } down)
                {
                    if (add) relay.OnPointerDownHandler += down;
                    else relay.OnPointerDownHandler -= down;
                }
                break;
            case Structs.Game.BindEvent.PointerUp:
                if (OnPointerUp is { } up)
                {
                    if (add) relay.OnPointerUpHandler += up;
                    else relay.OnPointerUpHandler -= up;
                }
                break;
            case Structs.Game.BindEvent.PointerEnter:
                if (OnPointerEnter is { } enter)
                {
                    if (add) relay.OnPointerEnterHandler += enter;
                    else relay.OnPointerEnterHandler -= enter;
                }
                break;
            case Structs.Game.BindEvent.PointerLeave:
                if (OnPointerLeave is { } leave)
                {
                    if (add) relay.OnPointerExitHandler += leave;
                    else relay.OnPointerExitHandler -= leave;
                }
                break;
        }
    }

    /// <summary>Takes the relays off the node: a pooled node serves its next element without this one's handlers.</summary>
    protected void RemoveRelays()
    {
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
