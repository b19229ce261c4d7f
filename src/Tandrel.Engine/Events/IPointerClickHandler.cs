namespace Tandrel.Engine.Events;

/// <summary>A component that receives the PointerClick event of its node (or of a node below it, see <see cref="EventSystem"/>).</summary>
public interface IPointerClickHandler : IEventHandler
{
    void OnPointerClick(PointerEventData eventData);
}
