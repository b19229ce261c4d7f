namespace Tandrel.Desktop.Window;

/// <summary>The part of the window's framebuffer (pixels, origin top-left) that shows the screen.</summary>
public readonly record struct Viewport(int X, int Y, int Width, int Height)
{
    /// <summary>
    /// The largest rectangle of the design's aspect that fits the window, centred; the rest are bars.
    /// Bars thinner than two pixels in all are not worth drawing: the whole window is used then.
    /// </summary>
    public static Viewport Letterboxed(int windowWidth, int windowHeight, int designWidth, int designHeight)
    {
        windowWidth = Math.Max(1, windowWidth);
        windowHeight = Math.Max(1, windowHeight);
        if (designWidth <= 0 || designHeight <= 0)
            return new Viewport(0, 0, windowWidth, windowHeight);
        // Compared crosswise in whole numbers, so an exact 16:9 window never gets a bar from rounding.
        var wide = (long)windowWidth * designHeight - (long)windowHeight * designWidth;
        if (wide > 0)
        {
            var width = Math.Max(1, (int)Math.Round((double)windowHeight * designWidth / designHeight));
            return windowWidth - width < 2 ? new Viewport(0, 0, windowWidth, windowHeight) : new Viewport((windowWidth - width) / 2, 0, width, windowHeight);
        }
        if (wide < 0)
        {
            var height = Math.Max(1, (int)Math.Round((double)windowWidth * designHeight / designWidth));
            return windowHeight - height < 2 ? new Viewport(0, 0, windowWidth, windowHeight) : new Viewport(0, (windowHeight - height) / 2, windowWidth, height);
        }
        return new Viewport(0, 0, windowWidth, windowHeight);
    }
}
