namespace Tandrel.Engine.Events;

/// <summary>A component that receives the Drag event of its node (or of a node below it, see <see cref="EventSystem"/>).</summary>
public interface IDragHandler : IEventHandler
{
    void OnDrag(PointerEventData eventData);
}
