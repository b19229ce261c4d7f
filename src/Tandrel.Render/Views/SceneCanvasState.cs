using Tandrel.Engine.Events;
using Tandrel.Engine.Ui;

namespace Render.Views;

/// <summary>The shared canvas of one running game and the screen and event system it was put on.</summary>
internal sealed class SceneCanvasState
{
    public UiNode? Root { get; set; }

    public UiScreen? Screen { get; set; }

    public EventSystem? Events { get; set; }
}
