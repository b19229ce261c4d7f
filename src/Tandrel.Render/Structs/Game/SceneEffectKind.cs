namespace Render.Structs.Game;

/// <summary>The "for" values of animated effects on scenes and in scene transitions.</summary>
public static class SceneEffectKind
{
    public const string FadeIn = "fadeIn";
    public const string FadeOut = "fadeOut";
    public const string Shake = "shake";
    public const string ZoomIn = "zoomIn";
    public const string Scale = "scale";
    public const string ZoomOut = "zoomOut";
    public const string Flash = "flash";

    public static readonly IReadOnlySet<string> All = new HashSet<string>(StringComparer.Ordinal)
    {
        FadeIn, FadeOut, Shake, ZoomIn, Scale, ZoomOut, Flash,
    };
}
