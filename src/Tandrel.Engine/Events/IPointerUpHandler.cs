namespace Tandrel.Engine.Events;

/// <summary>A component that receives the PointerUp event of its node (or of a node below it, see <see cref="EventSystem"/>).</summary>
public interface IPointerUpHandler : IEventHandler
{
    void OnPointerUp(PointerEventData eventData);
}
