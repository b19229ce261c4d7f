namespace Tandrel.Engine.Ui;

/// <summary>
/// Scales a root canvas with the screen size against a reference resolution: the scale is the
/// geometric blend, by <see cref="Match"/>, of the width ratio (match 0) and the height ratio (match 1).
/// </summary>
public sealed class CanvasScaler : UiComponent
{
    private float _referenceWidth = 1920;
    private float _referenceHeight = 1080;
    private float _match;

    public float ReferenceWidth { get => _referenceWidth; set => Set(ref _referenceWidth, value); }

    public float ReferenceHeight { get => _referenceHeight; set => Set(ref _referenceHeight, value); }

    /// <summary>0 fits the width, 1 fits the height, values between blend the two.</summary>
    public float Match { get => _match; set => Set(ref _match, value); }

    internal override bool AffectsLayout => true;

    private void Set(ref float field, float value)
    {
        if (field.Equals(value))
            return;
        field = value;
        InvalidateLayout();
    }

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
    /// </summary>
    public static float MatchForScreen(int screenWidth, int screenHeight, int designWidth, int designHeight)
    {
        var screenRatio = screenHeight == 0 ? 0 : screenWidth / screenHeight;
        var designRatio = designHeight == 0 ? 0 : designWidth / designHeight;
        return designRatio > screenRatio ? 0f : 1f;
    }
}
