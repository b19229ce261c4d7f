using Render.Structs;
using Render.Structs.Game;

namespace Render.Scenes.Jobs.SysJob.Subjobs;

/// <summary>
/// Switches the language to "code": the controller stores it and re-renders every scene and plugin
/// in it. A scene named "language" (a language chooser at the start) then starts the game afresh.
/// </summary>
public sealed class GeSysLanguageSubjob : GeSysSubjob
{
    public const string Path = "sys.env.language.1";
    public const string LanguageSceneUuid = "language";

    public override void Execute(GeScene scene)
    {
        var args = GetArgs(scene, jobConfig);
        scene.model.Language?.Invoke("change", args.code ?? "");
        Notify(scene, Path);
        if (scene.GetId() != LanguageSceneUuid)
            return;
        var restart = new DispatchArgs(DispatchAction.Init);
        restart.payload.force = true;
        scene.NextScene(SceneJobEvent.Auto, null, restart);
    }
}
