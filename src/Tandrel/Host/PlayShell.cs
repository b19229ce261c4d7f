using Tandrel.Desktop.Window;

namespace Tandrel.Host;

/// <summary>The application around a `tandrel play` run: a window, or nothing when headless. There is no store to go back to, so leaving the game ends the run.</summary>
public class PlayShell : IHostShell
{
    private readonly RaylibWindow? _window;

    public PlayShell(RaylibWindow? window)
    {
        _window = window;
    }

    /// <summary>The game asked to leave the application.</summary>
    public bool QuitRequested { get; protected set; }

    public int ScreenWidth => _window?.Width ?? 1920;

    public int ScreenHeight => _window?.Height ?? 1080;

    /// <summary>The run keeps the rate it was started with (--fps).</summary>
    public void SetTargetFrameRate(int framesPerSecond)
    {
    }

    /// <summary>Starts the player's scene "Render" when the start-up scene asks for it.</summary>
    public Action? StartRender { get; set; }

    /// <summary>The end of the story ends a run that stops when idle.</summary>
    public virtual bool EndsAtGameOver => true;

    /// <summary>What happened besides the game's scenes that keeps a run from being idle: nothing, in a game run.</summary>
    public virtual int Changes => 0;

    /// <summary>Whether a headless run waits for outside work (the network) before each frame.</summary>
    public virtual bool WaitsForOutsideWork => false;

    /// <summary>Starts the run: the empty start-up scene loads the player's scene, which finds and starts the game.</summary>
    public virtual void Begin(RenderScene scene)
    {
        StartRender = scene.Start;
        new EmptyScene(this).Start();
    }

    public virtual void LoadScene(string name)
    {
        if (name == EmptyScene.NextScene)
            StartRender?.Invoke();
        // The store front is not part of this run: going back to it is leaving.
        if (name == "Platform")
            QuitRequested = true;
    }

    public void Quit() => QuitRequested = true;

    public void SetWindowed(int width, int height)
    {
        if (_window is { IsFullScreen: true })
            _window.ToggleFullScreen();
    }

    public void FreeUnusedAssets()
    {
    }
}
