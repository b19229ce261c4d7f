using Tandrel.Engine.Events;
using Tandrel.Engine.Services;
using Tandrel.Engine.Ui;

namespace Render.Views;

/// <summary>
/// The shared canvas every scene and plugin canvas hangs under, on the UI screen of the host. Its
/// scaler follows the design size and match of the scene that started last.
/// </summary>
public static class SceneCanvas
{
    private static UiNode? _root { get => State.Root; set => State.Root = value; }

    /// <summary>The screen the player draws on; set by <see cref="Install"/>.</summary>
    public static UiScreen? Screen { get => State.Screen; private set => State.Screen = value; }

    /// <summary>The event system that routes pointer input over the screen.</summary>
    public static EventSystem? Events { get => State.Events; private set => State.Events = value; }

    // Each running game (service scope) has its own canvas, screen and event system.
    private static SceneCanvasState State => ServiceScope.Current.Get(static () => new SceneCanvasState());

    /// <summary>The node named "SceneCanvas": a screen-space canvas at the root of the screen.</summary>
    public static UiNode Root => _root ??= CreateRoot(null);

    public static int ScreenWidth => Screen?.Width ?? 1920;

    public static int ScreenHeight => Screen?.Height ?? 1080;

    /// <summary>Puts the shared canvas on a screen; a new screen replaces the old one.</summary>
    public static void Install(UiScreen screen, EventSystem events)
    {
        Screen = screen;
        Events = events;
        if (_root == null)
            _root = CreateRoot(screen);
        else
            screen.AddRoot(_root);
    }

    /// <summary>The shared scaler scales against the design size, fitting width (0) or height (1).</summary>
    public static void SetScaler(int referenceWidth, int referenceHeight, int match)
    {
        var scaler = Root.GetOrAddComponent<CanvasScaler>();
        scaler.ReferenceWidth = referenceWidth == 0 ? 1920 : referenceWidth;
        scaler.ReferenceHeight = referenceHeight == 0 ? 1080 : referenceHeight;
        scaler.Match = match;
    }

    private static UiNode CreateRoot(UiScreen? screen)
    {
        if (screen != null)
            return screen.CreateCanvas("SceneCanvas");
        var node = new UiNode("SceneCanvas");
        node.AddComponent<UiCanvas>().PixelPerfect = true;
        node.AddComponent<CanvasScaler>();
        return node;
    }
}
