using System.Diagnostics;
using Raylib_cs;
using Tandrel.Engine.Logging;
using Tandrel.Engine.Loop;
using Tandrel.Engine.Ui;

namespace Tandrel.Desktop.Window;

/// <summary>
/// The desktop window: runs a <see cref="UiSystem"/>'s loop on real time, feeds it the window's mouse
/// and keyboard, keeps its screen at the size of the viewport (the window in real pixels, letterboxed to
/// the design's aspect; the canvas scalers follow a resize), and draws each frame's draw list there with
/// <see cref="RaylibRenderer"/>. F11 or Alt+Enter switches between
/// a window and a full-screen window. Escape is a game key, not a way out; the close button ends
/// the run cleanly. Between frames the window polls its events every millisecond or so and hands the
/// engine every button and key transition in order (<see cref="RaylibInput"/>), so a press and a
/// release inside one frame arrive as two.
/// </summary>
public sealed class RaylibWindow
{
    private readonly List<(string Path, Action<bool>? Done)> _captures = new();
    private bool _toggleRequested;
    private volatile bool _closeRequested;

    public RaylibWindow(string title, int designWidth = 1920, int designHeight = 1080, int framesPerSecond = 30, int width = 0, int height = 0)
    {
        Title = title;
        DesignWidth = designWidth;
        DesignHeight = designHeight;
        FramesPerSecond = Math.Max(1, framesPerSecond);
        Width = width > 0 ? width : designWidth;
        Height = height > 0 ? height : designHeight;
    }

    /// <summary>Whether a window can be opened at all (a display server is there to open it on).</summary>
    public static bool DisplayAvailable =>
        OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    public string Title { get; }

    public int DesignWidth { get; }

    public int DesignHeight { get; }

    public int FramesPerSecond { get; }

    /// <summary>Window size at opening, in pixels.</summary>
    public int Width { get; }

    public int Height { get; }

    /// <summary>The colour behind everything; the UI system's clear colour when not set.</summary>
    public UiColor? ClearColor { get; set; }

    /// <summary>
    /// Whether the screen keeps the design's aspect: a window of another shape shows it centred
    /// between bars of <see cref="LetterboxColor"/>, and the pointer is read relative to it.
    /// </summary>
    public bool Letterbox { get; set; } = true;

    public UiColor LetterboxColor { get; set; } = UiColor.Black;

    /// <summary>Where the screen was drawn in the last frame, in framebuffer pixels.</summary>
    public Viewport Viewport { get; private set; }

    /// <summary>The renderer of the current or last run (its upload counts stay readable after the window closed).</summary>
    public RaylibRenderer? Renderer { get; private set; }

    public bool IsOpen { get; private set; }

    public bool IsFullScreen { get; private set; }

    /// <summary>
    /// Where the window opens (set before <see cref="Run"/>; moved onto a monitor when it would lie off
    /// every one, see <see cref="WindowGeometry.PlacedOn"/>), and after a run where it was when it
    /// closed: its last windowed place and size, and whether it was full screen. None opens it at
    /// <see cref="Width"/> × <see cref="Height"/> where the system puts it.
    /// </summary>
    public WindowGeometry? Geometry { get; set; }

    public FrameStats Stats { get; } = new();

    /// <summary>Whether the last run heard every button and key transition as it happened (see <see cref="RaylibGlfwHooks"/>).</summary>
    public bool ExactInput { get; private set; }

    /// <summary>
    /// Asked before every step: while it answers yes (the game fast-forwards), a frame runs as many
    /// fixed steps as fit in its time and draws the last (<see cref="FramePacer"/>).
    /// </summary>
    public Func<bool>? CatchUp { get; set; }

    /// <summary>Frames that showed what the frame before showed, and so were not drawn again.</summary>
    public long SkippedFrames { get; private set; }

    /// <summary>Game steps run so far; more than <see cref="Stats"/> counts frames while catching up.</summary>
    public long Steps { get; private set; }

    /// <summary>Raised when the window gains (true) or loses (false) the keyboard focus.</summary>
    public event Action<bool>? FocusChanged;

    public void ToggleFullScreen() => _toggleRequested = true;

    /// <summary>Closes the window at the end of the current frame, as its close button does; safe from any thread.</summary>
    public void RequestClose() => _closeRequested = true;

    /// <summary>Saves the next drawn frame as a PNG; <paramref name="done"/> learns whether it worked.</summary>
    public void RequestCapture(string path, Action<bool>? done = null) => _captures.Add((path, done));

    /// <summary>
    /// Opens the window and runs frames until <paramref name="stop"/> says so after a frame, or the
    /// window is closed. With <paramref name="screenshotPath"/> the last frame is saved there.
    /// Returns the number of frames run.
    /// </summary>
    public long Run(UiSystem ui, Func<bool>? stop = null, string? screenshotPath = null)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        var opening = Geometry is { HasUsableSize: true } stored ? stored : (WindowGeometry?)null;
        Raylib.InitWindow(opening?.Width ?? Width, opening?.Height ?? Height, Title);
        if (!Raylib.IsWindowReady())
            throw new InvalidOperationException("The window could not be opened (is there a display?).");
        IsOpen = true;
        IsFullScreen = false;
        if (opening is { } wanted)
            Restore(wanted);
        else
            Geometry = WindowedGeometry();
        Raylib.SetExitKey(KeyboardKey.Null);
        // The window keeps its own pace so that it can poll input between frames.
        Raylib.SetTargetFPS(0);
        var renderer = new RaylibRenderer();
        Renderer = renderer;
        RaylibInput? input = null;
        long frames = 0;
        try
        {
            input = RaylibInput.Attach();
            ExactInput = input.Exact;
            ui.BuildDrawLists = true;
            // A new window starts with the pointer unmapped, so the mapping is set again even when the viewport is the last run's.
            Viewport = default;
            FitScreen(ui);
            var clock = Stopwatch.StartNew();
            var pacer = new FramePacer(ui.Loop, FramesPerSecond, () => clock.ElapsedTicks / (double)Stopwatch.Frequency) { CatchUp = CatchUp };
            var frameTicks = Stopwatch.Frequency / FramesPerSecond;
            long frameStart = 0;
            long nextFrame = 0;
            var watch = new Stopwatch();
            var first = true;
            var focused = true;
            var signature = new FrameSignature();
            var stillFrames = 0;
            while (!Raylib.WindowShouldClose() && !_closeRequested)
            {
                if (Raylib.IsWindowFocused() != focused)
                {
                    focused = !focused;
                    FocusChanged?.Invoke(focused);
                    // What the window shows may have been covered meanwhile.
                    signature.Reset();
                }
                var now = clock.ElapsedTicks;
                var delta = first ? 1.0 / FramesPerSecond : Math.Clamp((now - frameStart) / (double)Stopwatch.Frequency, 0, 0.25);
                first = false;
                frameStart = now;
                watch.Restart();
                if (input.Drain(ui.Input) || _toggleRequested)
                    SwitchFullScreen();
                if (!IsFullScreen && !Raylib.IsWindowMinimized())
                    Geometry = WindowedGeometry();
                FitScreen(ui);
                Steps += pacer.RunFrame(delta, stop);

                frames++;
                var clear = ClearColor ?? ui.ClearColor;
                // A still scene is not drawn and presented again: the window keeps showing the last frame.
                var same = signature.SameAsLast(ui.DrawList, Viewport, clear) && _captures.Count == 0;
                // Now and then a still frame is presented anyway: a window uncovered meanwhile gets its picture back.
                if (same && ++stillFrames >= FramesPerSecond * 5)
                {
                    stillFrames = 0;
                    same = false;
                }
                if (!same)
                    Draw(renderer, ui, clear);
                var stopping = stop != null && stop();
                if (stopping && !string.IsNullOrEmpty(screenshotPath))
                    _captures.Add((screenshotPath, null));
                double work, present;
                if (same && _captures.Count == 0)
                {
                    work = watch.Elapsed.TotalMilliseconds;
                    present = 0;
                    SkippedFrames++;
                }
                else
                {
                    // A capture reads the frame being drawn: an undrawn one is drawn for it.
                    if (same)
                        Draw(renderer, ui, clear);
                    SaveCaptures();
                    work = watch.Elapsed.TotalMilliseconds;
                    Raylib.EndDrawing();
                    present = watch.Elapsed.TotalMilliseconds - work;
                }
                input.Collect();
                Stats.Add(delta, work, present);
                if (stopping)
                    break;
                // A frame that ran late starts the schedule afresh instead of rushing to catch up.
                nextFrame = Math.Max(nextFrame + frameTicks, clock.ElapsedTicks);
                PollUntil(clock, nextFrame, input);
            }
        }
        finally
        {
            input?.Dispose();
            renderer.Dispose();
            Raylib.CloseWindow();
            IsOpen = false;
        }
        return frames;
    }

    private void Draw(RaylibRenderer renderer, UiSystem ui, UiColor clear)
    {
        Raylib.BeginDrawing();
        renderer.Draw(ui.DrawList, Viewport, Raylib.GetRenderWidth(), Raylib.GetRenderHeight(), clear, LetterboxColor);
    }

    /// <summary>
    /// Sizes the screen to the viewport in real framebuffer pixels (so texts are rasterised at the size
    /// they are shown), and has the pointer read in the same pixels relative to the viewport's corner.
    /// </summary>
    private void FitScreen(UiSystem ui)
    {
        var framebufferWidth = Math.Max(1, Raylib.GetRenderWidth());
        var framebufferHeight = Math.Max(1, Raylib.GetRenderHeight());
        var viewport = Letterbox
            ? Viewport.Letterboxed(framebufferWidth, framebufferHeight, DesignWidth, DesignHeight)
            : new Viewport(0, 0, framebufferWidth, framebufferHeight);
        if (viewport != Viewport)
        {
            Viewport = viewport;
            // The pointer comes in window units; a high-density framebuffer has more pixels than that.
            var pixelsPerUnit = framebufferWidth / (float)Math.Max(1, Raylib.GetScreenWidth());
            Raylib.SetMouseScale(pixelsPerUnit, pixelsPerUnit);
            Raylib.SetMouseOffset((int)MathF.Round(-viewport.X / pixelsPerUnit), (int)MathF.Round(-viewport.Y / pixelsPerUnit));
        }
        ui.Screen.SetSize(viewport.Width, viewport.Height);
    }

    /// <summary>Waits for the next frame, polling the window's events every millisecond or so, so that even without hooks a quick click spans polls.</summary>
    private static void PollUntil(Stopwatch clock, long until, RaylibInput input)
    {
        var twoMs = Stopwatch.Frequency / 500;
        while (true)
        {
            Raylib.PollInputEvents();
            input.Collect();
            var left = until - clock.ElapsedTicks;
            if (left <= 0)
                return;
            if (left > twoMs)
                Thread.Sleep(1);
            else
                Thread.Yield();
        }
    }

    /// <summary>Puts the new window where it was, on a monitor that is still there, and full screen again if it was.</summary>
    private void Restore(WindowGeometry wanted)
    {
        var monitors = new List<MonitorArea>();
        for (var i = 0; i < Raylib.GetMonitorCount(); i++)
        {
            var at = Raylib.GetMonitorPosition(i);
            monitors.Add(new MonitorArea((int)at.X, (int)at.Y, Raylib.GetMonitorWidth(i), Raylib.GetMonitorHeight(i)));
        }
        var placed = wanted.PlacedOn(monitors);
        if (placed.Width != wanted.Width || placed.Height != wanted.Height)
            Raylib.SetWindowSize(placed.Width, placed.Height);
        Raylib.SetWindowPosition(placed.X, placed.Y);
        // Asked for, not yet known to be done: the window system moves the window in its own time.
        Geometry = placed with { FullScreen = false };
        if (placed.FullScreen)
            SwitchFullScreen();
    }

    private WindowGeometry WindowedGeometry()
    {
        var at = Raylib.GetWindowPosition();
        return new WindowGeometry((int)at.X, (int)at.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), IsFullScreen);
    }

    private void SwitchFullScreen()
    {
        _toggleRequested = false;
        Raylib.ToggleBorderlessWindowed();
        IsFullScreen = !IsFullScreen;
        // The windowed place stays what it was before full screen; only the flag follows.
        if (Geometry is { } windowed)
            Geometry = windowed with { FullScreen = IsFullScreen };
    }

    private void SaveCaptures()
    {
        if (_captures.Count == 0)
            return;
        var image = Raylib.LoadImageFromScreen();
        try
        {
            foreach (var (path, done) in _captures)
            {
                var ok = false;
                try
                {
                    var folder = Path.GetDirectoryName(Path.GetFullPath(path));
                    if (!string.IsNullOrEmpty(folder))
                        Directory.CreateDirectory(folder);
                    ok = Raylib.ExportImage(image, path);
                    if (!ok)
                        Log.Error($"could not save the screen capture to {path}");
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    Log.Error($"could not save the screen capture to {path}: {e.Message}");
                }
                done?.Invoke(ok);
            }
        }
        finally
        {
            Raylib.UnloadImage(image);
            _captures.Clear();
        }
    }
}
