namespace Tandrel.Engine.Events;

/// <summary>A component that receives the PointerEnter event of its node (or of a node below it, see <see cref="EventSystem"/>).</summary>
public interface IPointerEnterHandler : IEventHandler
{
    void OnPointerEnter(PointerEventData eventData);
}
