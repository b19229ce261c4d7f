namespace Tandrel.Desktop.Window;

/// <summary>
/// Where the window was and how large, in screen coordinates (the top-left corner of its drawing
/// area), and whether it was full screen. The position and size are those of the window when it was
/// last windowed, so leaving full screen after a restart gives the window back where it was.
/// </summary>
public readonly record struct WindowGeometry(int X, int Y, int Width, int Height, bool FullScreen)
{
    /// <summary>The smallest window worth opening; a smaller stored size is not a window the player made.</summary>
    public const int MinSide = 160;

    /// <summary>No real desktop is larger; a stored size beyond it is taken as damage.</summary>
    public const int MaxSide = 32768;

    /// <summary>How much of the window must lie on a monitor for the player to reach it (its title bar at least).</summary>
    public const int ReachableWidth = 100;

    public const int ReachableHeight = 50;

    /// <summary>Whether the size is one a window can have.</summary>
    public bool HasUsableSize => Width is >= MinSide and <= MaxSide && Height is >= MinSide and <= MaxSide;

    /// <summary>
    /// The geometry to open with on these monitors: as stored while enough of the window lies on one
    /// of them; otherwise centred on the first monitor (made to fit it), since a monitor that is gone
    /// or moved would leave the window out of reach. Without monitor information it stays as stored.
    /// </summary>
    public WindowGeometry PlacedOn(IReadOnlyList<MonitorArea> monitors)
    {
        if (monitors.Count == 0)
            return this;
        foreach (var monitor in monitors)
        {
            if (Overlap(X, Width, monitor.X, monitor.Width) >= Math.Min(ReachableWidth, Width)
                && Overlap(Y, Height, monitor.Y, monitor.Height) >= Math.Min(ReachableHeight, Height))
                return this;
        }
        var first = monitors[0];
        var width = Math.Min(Width, Math.Max(MinSide, first.Width));
        var height = Math.Min(Height, Math.Max(MinSide, first.Height));
        return this with
        {
            X = first.X + (first.Width - width) / 2,
            Y = first.Y + (first.Height - height) / 2,
            Width = width,
            Height = height,
        };
    }

    private static long Overlap(int start, int length, int otherStart, int otherLength) =>
        Math.Max(0, Math.Min((long)start + length, (long)otherStart + otherLength) - Math.Max(start, otherStart));
}
