namespace Render.Scenes.Jobs.SysJob.Subjobs;

/// <summary>Starts the game's own tables afresh from the defaults of the document's schemas.</summary>
public sealed class GeSysInitDbSubjob : GeSysSubjob
{
    public override void Execute(GeScene scene)
    {
        if (scene.app.model is { } game)
            scene.app.InstallDb(game, true);
    }
}
