namespace Render.App;

/// <summary>A device without network or window: the design size as the screen, nobody signed in.</summary>
public sealed class HeadlessPlatform : IAppPlatform
{
    public bool HasNetwork { get; set; }

    public int ScreenWidth { get; set; } = 1920;

    public int ScreenHeight { get; set; } = 1080;

    public string UserPreference { get; set; } = "";

    /// <summary>How often a full-screen window was asked for.</summary>
    public int FullScreenRequests { get; private set; }

    public void SetFullScreenWindow(int width, int height) => FullScreenRequests++;
}
