namespace Tandrel.Engine.Events;

/// <summary>Marks the components the event system delivers events to.</summary>
public interface IEventHandler
{
}
