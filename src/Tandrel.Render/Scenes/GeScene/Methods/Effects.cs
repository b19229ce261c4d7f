using Render.Components.Elements;
using Render.Structs.Game;
using Tandrel.Engine.Tweens;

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

    // The tweens of the scene's own effects still running, so fast-forward can finish them.
    private readonly List<Tween> _effectTweens = new();

    /// <summary>Notes a tween of one of the scene's own effects (fades, shakes, zooms, flashes).</summary>
    public void TrackEffect(Tween tween)
    {
        if (_effectTweens.Count >= 16)
            _effectTweens.RemoveAll(t => !t.IsActive);
        _effectTweens.Add(tween);
    }

    /// <summary>
    /// Jumps the scene's own effects to their ends, as a click does for element animations. An effect
    /// whose end starts its next step (a fade-in after its hide) is finished in the same call.
    /// </summary>
    public void CompleteSceneEffects()
    {
        for (var pass = 0; pass < 4 && _effectTweens.Count > 0; pass++)
        {
            var running = _effectTweens.ToArray();
            _effectTweens.Clear();
            foreach (var tween in running)
                tween.Complete();
            _effectTweens.RemoveAll(t => !t.IsActive);
        }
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
