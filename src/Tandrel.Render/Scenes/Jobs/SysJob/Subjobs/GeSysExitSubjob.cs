namespace Render.Scenes.Jobs.SysJob.Subjobs;

/// <summary>Leaves the game: the host saves and ends the run (or closes the window), once a save under way is on disk.</summary>
public sealed class GeSysExitSubjob : GeSysSubjob
{
    public override void Execute(GeScene scene)
    {
        var exit = scene.model.Exit;
        SavesInProgress.Current.WhenDone(() => exit?.Invoke());
    }
}
