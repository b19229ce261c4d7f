using Tandrel.Engine.Ui;

namespace Render.App;

/// <summary>A screenshot drawn by the software renderer from the frame's draw list (runs without a window).</summary>
public sealed class SoftwareScreenCapture : IScreenCapture
{
    private readonly UiSystem _ui;

    public SoftwareScreenCapture(UiSystem ui)
    {
        _ui = ui;
    }

    public void Capture(string path) => _ui.SaveScreenshot(path);
}
