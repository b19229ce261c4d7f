using Tandrel.Engine.Loop;
using Tandrel.Engine.Ui;

namespace Render.Views.Popups;

/// <summary>
/// Sits on a popup's canvas node and keeps its scaler fitted to the screen: whenever the node reports
/// a change (a resize marks every root changed), the scaler matches the height on a screen at least as
/// wide as it is high, and the width on a taller one. Attached to the running main loop, it checks once
/// per frame in the layout stage.
/// </summary>
public sealed class Popup : UiComponent
{
    private MainLoop? _loop;
    private Action? _step;

    /// <summary>Checks the node now; the loop calls it once per frame.</summary>
    public void Tick()
    {
        if (!IsAttached || !Node.HasChanged)
            return;
        var screen = Node.Screen ?? SceneCanvas.Screen;
        Refit(screen?.Width ?? SceneCanvas.ScreenWidth, screen?.Height ?? SceneCanvas.ScreenHeight);
        Node.HasChanged = false;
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
        Node.HasChanged = true;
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
