namespace Tandrel.Desktop.Window;

/// <summary>Where a monitor lies on the desktop, in screen coordinates.</summary>
public readonly record struct MonitorArea(int X, int Y, int Width, int Height);
