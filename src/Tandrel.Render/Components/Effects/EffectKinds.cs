using Render.Kinds;

namespace Render.Components.Effects;

/// <summary>The effect kinds the player is built with, by the record's "for" name (any letter case).</summary>
public static class EffectKinds
{
    public static void RegisterBuiltIns(KindRegistry<Func<IEffect>> effects)
    {
        effects.Register("fadeIn", static () => new FadeIn());
        effects.Register("fadeOut", static () => new FadeOut());
        effects.Register("move", static () => new Move());
        effects.Register("rotate", static () => new Rotate());
        effects.Register("scale", static () => new Scale());
        effects.Register("shake", static () => new Shake());
        effects.Register("typewriter1", static () => new TypeWriter1());
        effects.Register("typewriter", static () => new TypeWriter());
        effects.Register("typewriter2", static () => new TypeWriter2());
    }
}
