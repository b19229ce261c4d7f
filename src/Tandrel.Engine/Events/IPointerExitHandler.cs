namespace Tandrel.Engine.Events;

/// <summary>A component that receives the PointerExit event of its node (or of a node below it, see <see cref="EventSystem"/>).</summary>
public interface IPointerExitHandler : IEventHandler
{
    void OnPointerExit(PointerEventData eventData);
}
