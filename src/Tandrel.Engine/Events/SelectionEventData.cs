using Tandrel.Engine.Input;

namespace Tandrel.Engine.Events;

/// <summary>Selection changes and, for the selected node, the frame's keyboard input.</summary>
public sealed class SelectionEventData
{
    public SelectionEventData(EventSystem system, InputSnapshot input)
    {
        System = system;
        Input = input;
    }

    public EventSystem System { get; }

    public InputSnapshot Input { get; }

    public bool Used { get; set; }
}
