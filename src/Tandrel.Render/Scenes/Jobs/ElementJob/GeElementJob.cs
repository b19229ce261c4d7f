using Render.Scenes.Utils;

namespace Render.Scenes.Jobs.ElementJob;

/// <summary>Changes, creates or drives one element of the scene ("element").</summary>
public sealed class GeElementJob : GeJob
{
    public override void Execute(GeScene scene)
    {
        GeSceneHelper.RunElementJob(scene, jobConfig);
        scene.needRenderAll = true;
    }
}
