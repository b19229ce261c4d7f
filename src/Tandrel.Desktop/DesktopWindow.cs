using Raylib_cs;
using Tandrel.Engine.Loop;

namespace Tandrel.Desktop;

/// <summary>
/// The native window: resizable, drives the main loop once per displayed frame with the real frame
/// time, and can save its last frame as a PNG.
/// </summary>
public sealed class DesktopWindow : IDisposable
{
    /// <summary>The colour behind everything the player draws.</summary>
    public static readonly Color ClearColour = new(24, 40, 64, 255);

    private bool _open;

    /// <summary>Whether a window can be opened at all (a display server is there to open it on).</summary>
    public static bool DisplayAvailable =>
        OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    public DesktopWindow(string title, int designWidth, int designHeight, int fps)
    {
        DesignWidth = designWidth;
        DesignHeight = designHeight;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        // Open at a size that fits common screens; the design space scales to whatever the window is.
        var width = Math.Min(designWidth, 1280);
        var height = width * designHeight / designWidth;
        Raylib.InitWindow(width, height, title);
        if (!Raylib.IsWindowReady())
            throw new InvalidOperationException("The window could not be opened.");
        Raylib.SetTargetFPS(fps);
        _open = true;
    }

    public int DesignWidth { get; }

    public int DesignHeight { get; }

    /// <summary>
    /// Runs frames until <paramref name="stop"/> says so or the user closes the window; true when the
    /// user closed it.
    /// </summary>
    public bool Run(MainLoop loop, Func<bool> stop, string? screenshotPath)
    {
        var closedByUser = false;
        while (true)
        {
            if (Raylib.WindowShouldClose())
            {
                closedByUser = true;
                break;
            }
            loop.RunFrame(Raylib.GetFrameTime());
            Raylib.BeginDrawing();
            Raylib.ClearBackground(ClearColour);
            Raylib.EndDrawing();
            if (stop())
                break;
        }
        if (!string.IsNullOrEmpty(screenshotPath))
            SaveScreenshot(screenshotPath);
        return closedByUser;
    }

    public static void SaveScreenshot(string path)
    {
        var full = Path.GetFullPath(path);
        var folder = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(folder))
            Directory.CreateDirectory(folder);
        var image = Raylib.LoadImageFromScreen();
        try { Raylib.ExportImage(image, full); }
        finally { Raylib.UnloadImage(image); }
    }

    public void Dispose()
    {
        if (!_open)
            return;
        _open = false;
        Raylib.CloseWindow();
    }
}
