namespace Tandrel.Engine.Events;

/// <summary>A component that receives the UpdateSelected event of its node (or of a node below it, see <see cref="EventSystem"/>).</summary>
public interface IUpdateSelectedHandler : IEventHandler
{
    void OnUpdateSelected(SelectionEventData eventData);
}
