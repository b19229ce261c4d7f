namespace Render.Scenes.Jobs.SysJob.Subjobs;

/// <summary>Replays gallery picture number "key" (from 1); the scene takes no more events.</summary>
public sealed class GeSysCgSubjob : GeSysSubjob
{
    public override void Execute(GeScene scene)
    {
        var key = GetKey(scene, jobConfig);
        scene.stopAllEvents = true;
        scene.model.Cg?.Invoke(key);
    }
}
