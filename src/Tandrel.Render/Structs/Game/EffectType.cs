namespace Render.Structs.Game;

/// <summary>The effect types.</summary>
public static class EffectType
{
    /// <summary>An animated effect; its "for" names it.</summary>
    public const string Animate = "animate";

    /// <summary>Stands for all effects of the effect pack named by its key.</summary>
    public const string Pack = "pack";

    public const string Filter = "filter";
    public const string Mask = "mask";
}
