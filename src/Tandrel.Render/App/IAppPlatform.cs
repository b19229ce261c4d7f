namespace Render.App;

/// <summary>What the controller asks of the device: network, the window mode and the signed-in user.</summary>
public interface IAppPlatform
{
    bool HasNetwork { get; }

    int ScreenWidth { get; }

    int ScreenHeight { get; }

    /// <summary>The persistent "user" preference: the signed-in user as JSON text, "" when none.</summary>
    string UserPreference { get; }

    /// <summary>Switches to a borderless window covering the screen at the given size.</summary>
    void SetFullScreenWindow(int width, int height);
}
