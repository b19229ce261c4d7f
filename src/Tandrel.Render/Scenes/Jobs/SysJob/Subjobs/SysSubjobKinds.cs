using Render.Kinds;

namespace Render.Scenes.Jobs.SysJob.Subjobs;

/// <summary>The system sub-job kinds the player is built with, by command name; "Default" has none.</summary>
public static class SysSubjobKinds
{
    public static void RegisterBuiltIns(KindRegistry<Func<GeSysSubjob>> subjobs)
    {
        // Each command adds its line here as it is built, e.g. subjobs.Register("Save", () => new GeSysSaveSubjob()).
        _ = subjobs;
    }
}
