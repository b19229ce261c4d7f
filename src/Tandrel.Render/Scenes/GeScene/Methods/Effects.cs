using Render.Components.Elements;
using Render.Structs.Game;

namespace Render.Scenes;

public partial class GeScene
{
    /// <summary>
    /// Turns an element's effect records into its animation, by the running game's animation maker
    /// (<see cref="Kinds.GameKinds.ElementAnimations"/>); without one an element has no animation.
    /// </summary>
    public IElementAnimation? PrepareElementEffects(GeGameObject element, List<Effect> effects)
    {
        var animation = app.Kinds.ElementAnimations?.Invoke(this, element, effects);
        if (animation != null)
            animations.Add(animation);
        return animation;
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

    /// <summary>Runs the scene's own effects; they stop when the scene is recycled.</summary>
    public Task RunEffects(List<Effect>? effects)
    {
        var runner = app.Kinds.SceneEffects;
        if (effects == null || effects.Count == 0 || runner == null)
            return Task.CompletedTask;
        return runner(this, effects, Lifetime);
    }
}
