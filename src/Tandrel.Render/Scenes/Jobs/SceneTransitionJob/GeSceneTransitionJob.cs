namespace Render.Scenes.Jobs.SceneTransitionJob;

/// <summary>
/// Plays effects on the whole scene ("sceneTransition"). Its list waits for them; a scene that is
/// leaving by then is recycled at their end.
/// </summary>
public sealed class GeSceneTransitionJob : GeJob
{
    public override void Execute(GeScene scene) => scene.Run(ExecuteAsync(scene), "Scene transition");

    public override async Task ExecuteAsync(GeScene scene)
    {
        await scene.RunEffects(jobConfig.effects);
        if (scene.CurrentLifecycle is "destroy" or "destroyed")
            scene.RecycleOrClear();
    }
}
