/*
 * Fills a registry with one factory per system command, keyed by the enumeration member's name, so
 * renaming a member also changes the key its sub-job is registered under.
 */
using Render.Kinds;

namespace Render.Scenes.Jobs.SysJob.Subjobs;

/// <summary>The system sub-job kinds the player is built with, by command name (the enumeration's); "Default" has none.</summary>
public static class SysSubjobKinds
{
    public static void RegisterBuiltIns(KindRegistry<Func<GeSysSubjob>> subjobs)
    {
        // Every factory builds a new object, because a sub-job keeps its record in jobConfig and a
        // shared one would have it overwritten by the next SetConfig.
        subjobs.Register(nameof(GeSysJobType.Save), () => new GeSysSaveSubjob());
        subjobs.Register(nameof(GeSysJobType.Load), () => new GeSysLoadSubjob());
        subjobs.Register(nameof(GeSysJobType.Reload), () => new GeSysReloadSubjob());
        subjobs.Register(nameof(GeSysJobType.Language), () => new GeSysLanguageSubjob());
        subjobs.Register(nameof(GeSysJobType.Cg), () => new GeSysCgSubjob());
        subjobs.Register(nameof(GeSysJobType.CgOpen), () => new GeSysCgOpenSubjob());
        subjobs.Register(nameof(GeSysJobType.Music), () => new GeSysMusicSubjob());
        // Sound and Voice add no code to the music sub-job: the record's command picks the path
        // and the audio kind, so "sound" writes sys.env.sound.1.
        subjobs.Register(nameof(GeSysJobType.Sound), () => new GeSysSoundSubjob());
        subjobs.Register(nameof(GeSysJobType.Voice), () => new GeSysVoiceSubjob());
        subjobs.Register(nameof(GeSysJobType.Resolution), () => new GeSysResolutionSubjob());
        subjobs.Register(nameof(GeSysJobType.Exit), () => new GeSysExitSubjob());
        subjobs.Register(nameof(GeSysJobType.InitDb), () => new GeSysInitDbSubjob());
        subjobs.Register(nameof(GeSysJobType.EmptyCg), () => new GeSysEmptyCgSubjob());
        subjobs.Register(nameof(GeSysJobType.EmptySave), () => new GeSysEmptySaveSubjob());
        subjobs.Register(nameof(GeSysJobType.Autoplay), () => new GeSysAutoplaySubjob());
    }
}
