using Render.Structs;
using Render.Structs.Game;

namespace Render.Scenes.Jobs.SysJob.Subjobs;

/// <summary>Starts the game again from its first scene, with every audio stopped.</summary>
public sealed class GeSysReloadSubjob : GeSysSubjob
{
    public override void Execute(GeScene scene)
    {
        GeSysLoadSubjob.StopAllAudio(scene);
        scene.stopAllEvents = false;
        var restart = new DispatchArgs(DispatchAction.Init);
        restart.payload.force = true;
        scene.NextScene(SceneJobEvent.Auto, null, restart);
    }
}
