using Render.Models;
using Render.Structs.Game;

namespace Render.Scenes.Jobs.IfJob;

/// <summary>Runs the jobs of the first branch whose conditions hold, else those of its "else" ("if").</summary>
public sealed class GeIfJob : GeJob
{
    public override void Execute(GeScene scene) => scene.Run(RunBranch(scene), "If job");

    /// <summary>The chosen branch, awaited by the list the job is in; a delayed job defers to its timer.</summary>
    public override Task ExecuteAsync(GeScene scene)
    {
        if (repeat != 0 || delay != 0 || jobConfig.useAsync)
            return base.ExecuteAsync(scene);
        return RunBranch(scene);
    }

    private Task RunBranch(GeScene scene)
    {
        var branch = SceneConditions.RunIfJobs(new List<Job> { jobConfig }, GetMergedProps(scene));
        return branch is { Count: > 0 } ? GeJobFactory.RunJobsAsync(scene, branch, "element", default) : Task.CompletedTask;
    }
}
