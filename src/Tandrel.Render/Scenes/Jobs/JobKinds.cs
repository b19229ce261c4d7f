using Render.Kinds;
using Render.Scenes.Jobs.SysJob;
using Render.Structs.Game;

namespace Render.Scenes.Jobs;

/// <summary>The job kinds the player is built with, by record type; "scene" has none (the scene handles it).</summary>
public static class JobKinds
{
    public static void RegisterBuiltIns(KindRegistry<Func<GeJob>> jobs)
    {
        // Each job kind adds its line here as it is built, e.g. jobs.Register("if", () => new GeIfJob()).
        jobs.Register(JobType.Sys, () => new GeSysJob());
    }
}
