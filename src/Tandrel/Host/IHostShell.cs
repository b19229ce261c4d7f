namespace Tandrel.Host;

/// <summary>What the start-up scenes ask of the application around them (a window, or nothing when headless).</summary>
public interface IHostShell
{
    int ScreenWidth { get; }

    int ScreenHeight { get; }

    void SetTargetFrameRate(int framesPerSecond);

    /// <summary>Switches to the start-up scene of that name ("Render", "Platform").</summary>
    void LoadScene(string name);

    /// <summary>Leaves the application.</summary>
    void Quit();

    /// <summary>Leaves full screen for a window of that size.</summary>
    void SetWindowed(int width, int height);

    /// <summary>Frees what nothing uses any more, on a low-memory warning.</summary>
    void FreeUnusedAssets();
}
