namespace Tandrel.Engine.Events;

/// <summary>A component that receives the PointerDown event of its node (or of a node below it, see <see cref="EventSystem"/>).</summary>
public interface IPointerDownHandler : IEventHandler
{
    void OnPointerDown(PointerEventData eventData);
}
