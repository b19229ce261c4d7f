using System.Net.NetworkInformation;
using Render.App;
using Tandrel.Desktop.Window;

namespace Tandrel.Host;

/// <summary>The device as the player sees it in a window: its network, the window's screen.</summary>
public sealed class WindowPlatform : IAppPlatform
{
    private readonly RaylibWindow _window;

    public WindowPlatform(RaylibWindow window)
    {
        _window = window;
    }

    /// <summary>
    /// The desktop player's distribution platform, named as the store names the desktop players: the
    /// service keys its sign-in and advertisement offers by it.
    /// </summary>
    public static string DistributionName => Platform.Store.Os.Name;

    /// <summary>Whether a network interface other than loopback is up; asks the system, sends nothing.</summary>
    public bool HasNetwork => NetworkInterface.GetIsNetworkAvailable();

    public int ScreenWidth => _window.Width;

    public int ScreenHeight => _window.Height;

    public string UserPreference => "";

    public void SetFullScreenWindow(int width, int height)
    {
        if (!_window.IsFullScreen)
            _window.ToggleFullScreen();
    }
}
