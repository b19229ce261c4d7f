namespace Render.Scenes.Jobs.SysJob.Subjobs;

/// <summary>The volume of sound effects ("sound"), as <see cref="GeSysMusicSubjob"/> does for music.</summary>
public sealed class GeSysSoundSubjob : GeSysMusicSubjob
{
}
