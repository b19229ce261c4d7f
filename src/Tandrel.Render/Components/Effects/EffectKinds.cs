using Render.Kinds;

namespace Render.Components.Effects;

/// <summary>The effect kinds the player is built with, by the record's "for" name (any letter case).</summary>
public static class EffectKinds
{
    public static void RegisterBuiltIns(KindRegistry<Func<IEffect>> effects)
    {
        // Each effect kind adds its line here as it is built, e.g. effects.Register("fadeIn", () => new FadeIn()).
        _ = effects;
    }
}
