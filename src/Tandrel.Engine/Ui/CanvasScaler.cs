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
    /// The match that fits a design inside a screen: a design relatively wider than the screen fits
    /// the width (0), any other fits the height (1). A degenerate size fits the height.
    /// </summary>
    public static float FitInside(int screenWidth, int screenHeight, int designWidth, int designHeight)
    {
        if (screenWidth <= 0 || screenHeight <= 0 || designWidth <= 0 || designHeight <= 0)
            return 1f;
        return (long)designWidth * screenHeight > (long)screenWidth * designHeight ? 0f : 1f;
    }
}
