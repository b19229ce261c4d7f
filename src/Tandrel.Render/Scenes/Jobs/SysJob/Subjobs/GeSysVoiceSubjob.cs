namespace Render.Scenes.Jobs.SysJob.Subjobs;

/// <summary>The volume of voices ("voice"), as <see cref="GeSysMusicSubjob"/> does for music.</summary>
public sealed class GeSysVoiceSubjob : GeSysMusicSubjob
{
}
