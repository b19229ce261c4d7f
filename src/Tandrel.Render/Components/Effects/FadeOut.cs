namespace Render.Components.Effects;

/// <summary>A fade under its own name; it fades to the record's target opacity like <see cref="FadeIn"/>.</summary>
public class FadeOut : FadeIn
{
    public override string GetGeType() => "fadeOut";
}
