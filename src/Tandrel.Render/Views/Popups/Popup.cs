using Tandrel.Engine.Loop;
using Tandrel.Engine.Ui;

namespace Render.Views.Popups;

/// <summary>
/// Sits on a popup's canvas node and keeps its scaler fitted to the screen: whenever the screen's size
/// differs from the one it last fitted (and once after it is attached), the scaler matches the height on
/// a screen at least as wide as it is high, and the width on a taller one. Attached to the running main
/// loop, it checks once per frame in the layout stage.
/// </summary>
public sealed class Popup : UiComponent
{
    private MainLoop? _loop;
    private Action? _step;
    private (int Width, int Height)? _fitted;

    /// <summary>Checks the node now; the loop calls it once per frame.</summary>
    public void Tick()
    {
        if (!IsAttached)
            return;
        var screen = Node.Screen ?? SceneCanvas.Screen;
        var size = (screen?.Width ?? SceneCanvas.ScreenWidth, screen?.Height ?? SceneCanvas.ScreenHeight);
        if (_fitted == size)
            return;
        Refit(size.Item1, size.Item2);
        _fitted = size;
    }

    /// <summary>Match 1 (height) when width ÷ height in whole numbers is at least 1, else 0 (also for a height of 0).</summary>
    public void Refit(int screenWidth, int screenHeight)
    {
        var scaler = Node.GetComponent<CanvasScaler>();
        if (scaler == null)
            return;
        scaler.Match = MatchFor(screenWidth, screenHeight);
    }

    public static float MatchFor(int screenWidth, int screenHeight) =>
        screenHeight != 0 && screenWidth / screenHeight >= 1 ? 1f : 0f;

    protected override void OnAttached()
    {
        // A new popup fits itself in its first frame, as after a change.
        _fitted = null;
        _loop = MainLoop.CurrentOrNull;
        if (_loop == null)
            return;
        _step = Tick;
        _loop.Add(FrameStage.Layout, _step);
    }

    protected override void OnDestroyed()
    {
        if (_loop != null && _step != null)
            _loop.Remove(FrameStage.Layout, _step);
        _loop = null;
        _step = null;
    }
}
