using Render.Components.Elements;
using Render.Scenes.Utils;
using Render.Structs.Game;

namespace Render.Scenes;

public partial class GeScene
{
    /// <summary>
    /// Turns an element's effect records into its animation. Effect kinds plug in through
    /// <see cref="ElementAnimationFactory"/>; without one an element has no animation.
    /// </summary>
    public IElementAnimation? PrepareElementEffects(GeGameObject element, List<Effect> effects)
    {
        var animation = ElementAnimationFactory?.Invoke(this, element, effects);
        if (animation != null)
            animations.Add(animation);
        return animation;
    }

    /// <summary>Makes an element's animation from its effects; set by the effects library, for the running game.</summary>
    public static Func<GeScene, GeGameObject, List<Effect>, IElementAnimation?>? ElementAnimationFactory
    {
        get => ScopedKinds<Func<GeScene, GeGameObject, List<Effect>, IElementAnimation?>>.TryGet(EffectsSlot, static _ => null);
        set => SetSlot(value);
    }

    /// <summary>Runs scene-wide effects; set by the effects library (for the running game), else they finish at once.</summary>
    public static Func<GeScene, List<Effect>, Task>? SceneEffectRunner
    {
        get => ScopedKinds<Func<GeScene, List<Effect>, Task>>.TryGet(EffectsSlot, static _ => null);
        set => SetSlot(value);
    }

    private const string EffectsSlot = "effects";

    private static void SetSlot<T>(T? value)
        where T : class
    {
        if (value == null)
            ScopedKinds<T>.Unregister(EffectsSlot, static _ => null);
        else
            ScopedKinds<T>.Register(EffectsSlot, value);
    }

    public void RunElementEffects()
    {
        foreach (var animation in animations.ToArray())
            animation.Play();
    }

    /// <summary>Completes every element animation; with kill they are dropped too.</summary>
    public void StopAllAnimations(bool kill)
    {
        foreach (var animation in animations.ToArray())
        {
            animation.Complete();
            if (kill)
                animation.Kill();
        }
        if (kill)
            animations.Clear();
    }

    public Task RunEffects(List<Effect>? effects)
    {
        if (effects == null || effects.Count == 0 || SceneEffectRunner == null)
            return Task.CompletedTask;
        return SceneEffectRunner(this, effects);
    }
}
