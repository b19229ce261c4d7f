namespace Tandrel.Engine.Events;

/// <summary>A component that receives the Drop event of its node (or of a node below it, see <see cref="EventSystem"/>).</summary>
public interface IDropHandler : IEventHandler
{
    void OnDrop(PointerEventData eventData);
}
