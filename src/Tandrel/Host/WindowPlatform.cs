using Render.App;
using Tandrel.Desktop.Window;

namespace Tandrel.Host;

/// <summary>The device as the player sees it in a window: no store service, the window's screen.</summary>
public sealed class WindowPlatform : IAppPlatform
{
    private readonly RaylibWindow _window;

    public WindowPlatform(RaylibWindow window)
    {
        _window = window;
    }

    public bool HasNetwork => false;

    public int ScreenWidth => _window.Width;

    public int ScreenHeight => _window.Height;

    public string UserPreference => "";

    public void SetFullScreenWindow(int width, int height)
    {
        if (!_window.IsFullScreen)
            _window.ToggleFullScreen();
    }
}
