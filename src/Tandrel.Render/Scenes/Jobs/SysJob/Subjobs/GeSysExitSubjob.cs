namespace Render.Scenes.Jobs.SysJob.Subjobs;

/// <summary>Leaves the game: the host saves and ends the run (or closes the window).</summary>
public sealed class GeSysExitSubjob : GeSysSubjob
{
    public override void Execute(GeScene scene) => scene.model.Exit?.Invoke();
}
