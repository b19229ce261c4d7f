using Render.Structs.Game;

namespace Render.Scenes.Jobs.SysJob;

/// <summary>
/// A player-level command ("sys"): save, load, language, volumes, gallery, exit ... run by the
/// sub-job its record's command names. Delay, repeat and useAsync work as for every job.
/// </summary>
public sealed class GeSysJob : GeJob
{
    public override void Execute(GeScene scene)
    {
        var subjob = GeSysSubjobFactory.Create(scene.app.Kinds.SysSubjobs, jobConfig);
        if (subjob == null)
            return;
        // The sub-job keeps its own copy: a record is a value, its lists are shared.
        Job copy = jobConfig;
        subjob.SetConfig(copy);
        subjob.OnSetConfig(copy);
        subjob.Execute(scene);
    }
}
