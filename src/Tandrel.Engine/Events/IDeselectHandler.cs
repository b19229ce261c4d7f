namespace Tandrel.Engine.Events;

/// <summary>A component that receives the Deselect event of its node (or of a node below it, see <see cref="EventSystem"/>).</summary>
public interface IDeselectHandler : IEventHandler
{
    void OnDeselect(SelectionEventData eventData);
}
