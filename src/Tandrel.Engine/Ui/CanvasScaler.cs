namespace Tandrel.Engine.Ui;

/// <summary>
/// Scales a root canvas with the screen size against a reference resolution: the scale is the
/// geometric blend, by <see cref="Match"/>, of the width ratio (match 0) and the height ratio (match 1).
/// </summary>
public sealed class CanvasScaler : UiComponent
{
    public float ReferenceWidth { get; set; } = 1920;

    public float ReferenceHeight { get; set; } = 1080;

    /// <summary>0 fits the width, 1 fits the height, values between blend the two.</summary>
    public float Match { get; set; }

    public float ScaleFactorFor(float screenWidth, float screenHeight) =>
        ScaleFactor(screenWidth, screenHeight, ReferenceWidth, ReferenceHeight, Match);

    public static float ScaleFactor(float screenWidth, float screenHeight, float referenceWidth, float referenceHeight, float match)
    {
        if (screenWidth <= 0 || screenHeight <= 0 || referenceWidth <= 0 || referenceHeight <= 0)
            return 1f;
        var logWidth = Math.Log2(screenWidth / referenceWidth);
        var logHeight = Math.Log2(screenHeight / referenceHeight);
        var blended = logWidth + (logHeight - logWidth) * Math.Clamp(match, 0f, 1f);
        return (float)Math.Pow(2, blended);
    }

    /// <summary>
    /// The match the player chooses for a screen: the integer quotients width ÷ height of screen and
    /// design decide; a design wider than the screen fits the width (0), otherwise the height (1).
    /// The quotients are whole numbers on purpose: games were laid out against this rule, so 16:10 and
    /// 16:9 both count as 1 and a 1920×1200 screen fits the height of a 1920×1080 design, as authors
    /// saw it in the editor. Every caller takes the rule from here.
    /// </summary>
    public static float MatchForScreen(int screenWidth, int screenHeight, int designWidth, int designHeight)
    {
        var screenRatio = screenHeight == 0 ? 0 : screenWidth / screenHeight;
        var designRatio = designHeight == 0 ? 0 : designWidth / designHeight;
        return designRatio > screenRatio ? 0f : 1f;
    }
}
