namespace Render.Utils;

/// <summary>The player's rule for fitting a game's design size to the screen.</summary>
public static class ScreenMatch
{
    /// <summary>
    /// Fits the width (0) when the design's width ÷ height is greater than the screen's, otherwise the
    /// height (1). Both quotients are whole numbers, as games were laid out against: 1920 × 1080 and
    /// 2048 × 1536 both give 1, so such screens fit the height. A height of 0 gives the quotient 0.
    /// </summary>
    public static int ForScreen(int screenWidth, int screenHeight, int designWidth, int designHeight)
    {
        var screenRatio = screenHeight == 0 ? 0 : screenWidth / screenHeight;
        var designRatio = designHeight == 0 ? 0 : designWidth / designHeight;
        return designRatio > screenRatio ? 0 : 1;
    }
}
