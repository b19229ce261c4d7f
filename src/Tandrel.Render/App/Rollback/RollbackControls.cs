using Render.Components.Elements.Input;
using Render.Views;
using Tandrel.Engine.Events;
using Tandrel.Engine.Input;

namespace Render.App.Rollback;

/// <summary>
/// The wheel and the Page keys move through the history: up goes back one scene, down forward again.
/// A wheel over something that scrolls (a dialogue log) is that thing's, and so are the Page keys
/// while the front-most scene or plugin shows a dialogue log. One notch is one scene: what a
/// trackpad sends in fractions adds up to whole notches first.
/// </summary>
public sealed class RollbackControls
{
    public const string Back = "back";
    public const string Forward = "forward";

    private float _wheel;

    /// <summary>Reads the frame's input and takes at most one step.</summary>
    public void Apply(App app, InputSnapshot input)
    {
        var step = 0;
        var dy = input.ScrollDelta.Y;
        if (dy != 0 && !IsScrollableUnderPointer())
        {
            // A turn the other way starts counting afresh.
            if (Math.Sign(dy) != Math.Sign(_wheel))
                _wheel = 0;
            _wheel += dy;
            if (Math.Abs(_wheel) >= 1 - 1e-4f)
            {
                step = _wheel > 0 ? -1 : 1;
                _wheel = 0;
            }
        }
        if (step == 0 && (input.WasKeyPressed(Key.PageUp) || input.WasKeyPressed(Key.PageDown)) && !FrontMostShowsLog(app))
            step = input.WasKeyPressed(Key.PageUp) ? -1 : 1;
        if (step < 0)
            app.RollBack();
        else if (step > 0)
            app.RollForward();
    }

    /// <summary>Whether the wheel goes to a node that scrolls: the one under the pointer or one of its parents.</summary>
    private static bool IsScrollableUnderPointer() =>
        SceneCanvas.Events?.Pointer.PointerEnter?.GetComponentInParent<IScrollHandler>() != null;

    /// <summary>Whether the front-most scene or plugin shows a dialogue log, which takes the Page keys.</summary>
    private static bool FrontMostShowsLog(App app)
    {
        var front = app.plugins.Count > 0 ? app.plugins[^1] : app.sceneCanvas;
        var root = front?.GetRootGameObject();
        if (root == null)
            return false;
        foreach (var handler in root.GetComponentsInChildren<ScrollHandler>())
        {
            if (handler.Node.ActiveInHierarchy)
                return true;
        }
        return false;
    }
}
