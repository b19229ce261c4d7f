namespace Tandrel.Engine.Events;

/// <summary>A component that receives the EndDrag event of its node (or of a node below it, see <see cref="EventSystem"/>).</summary>
public interface IEndDragHandler : IEventHandler
{
    void OnEndDrag(PointerEventData eventData);
}
