namespace Tandrel.Engine.Events;

/// <summary>A component that receives the Scroll event of its node (or of a node below it, see <see cref="EventSystem"/>).</summary>
public interface IScrollHandler : IEventHandler
{
    void OnScroll(PointerEventData eventData);
}
