namespace Tandrel.Engine.Events;

/// <summary>A component that receives the Select event of its node (or of a node below it, see <see cref="EventSystem"/>).</summary>
public interface ISelectHandler : IEventHandler
{
    void OnSelect(SelectionEventData eventData);
}
