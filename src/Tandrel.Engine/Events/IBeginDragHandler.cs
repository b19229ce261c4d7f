namespace Tandrel.Engine.Events;

/// <summary>A component that receives the BeginDrag event of its node (or of a node below it, see <see cref="EventSystem"/>).</summary>
public interface IBeginDragHandler : IEventHandler
{
    void OnBeginDrag(PointerEventData eventData);
}
