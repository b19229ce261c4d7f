using SkiaSharp;
using Tandrel.Desktop.Window;
using Tandrel.Engine.Ui;

namespace Tandrel.Desktop.Tests.Support;

/// <summary>Runs a real window over a UI tree and hands back a capture of its last frame.</summary>
internal static class WindowShot
{
    /// <summary>
    /// Runs <paramref name="window"/> until <paramref name="stop"/> (called after each frame with the frame
    /// count) says so, and returns the capture of that last frame.
    /// </summary>
    public static SKBitmap Run(RaylibWindow window, UiSystem ui, Func<long, bool> stop)
    {
        using var folder = new TempFolder();
        var path = folder.File("shot.png");
        long frames = 0;
        window.Run(ui, () => stop(++frames), path);
        Assert.True(File.Exists(path), "the window saved no capture");
        return SKBitmap.Decode(path) ?? throw new InvalidDataException("the capture is not a picture");
    }

    /// <summary>Where a design point lands in the window under its last viewport.</summary>
    public static (int X, int Y) Pixel(RaylibWindow window, float designX, float designY)
    {
        var v = window.Viewport;
        return ((int)(v.X + designX * v.Width / window.DesignWidth), (int)(v.Y + designY * v.Height / window.DesignHeight));
    }

    public static bool Near(SKColor actual, SKColor expected, int tolerance = 12) =>
        Math.Abs(actual.Red - expected.Red) <= tolerance && Math.Abs(actual.Green - expected.Green) <= tolerance && Math.Abs(actual.Blue - expected.Blue) <= tolerance;

    /// <summary>Pixels inside a rectangle of the capture whose brightness passes a threshold.</summary>
    public static int Bright(SKBitmap shot, int left, int top, int right, int bottom, int threshold = 160)
    {
        var count = 0;
        for (var y = Math.Max(0, top); y < Math.Min(shot.Height, bottom); y++)
        {
            for (var x = Math.Max(0, left); x < Math.Min(shot.Width, right); x++)
            {
                var c = shot.GetPixel(x, y);
                if ((c.Red + c.Green + c.Blue) / 3 >= threshold)
                    count++;
            }
        }
        return count;
    }
}
