/*
 * Fills the registry in which GeJobFactory.NewJob looks up a record's type. The entries are
 * factories, not jobs: NewJob calls the one it finds for each record and then SetConfig, so two
 * runs never share a jobConfig, delay or repeat. A type left unregistered is skipped silently by
 * RunJobsAsync, while RunJobAsync logs it.
 */
using Render.Kinds;
using Render.Scenes.Jobs.AudioJob;
using Render.Scenes.Jobs.BindJob;
using Render.Scenes.Jobs.DbJob;
using Render.Scenes.Jobs.DefaultJob;
using Render.Scenes.Jobs.ElementJob;
using Render.Scenes.Jobs.IfJob;
using Render.Scenes.Jobs.PackJob;
using Render.Scenes.Jobs.PluginJob;
using Render.Scenes.Jobs.PropJob;
using Render.Scenes.Jobs.SceneTransitionJob;
using Render.Scenes.Jobs.SysJob;
using Render.Scenes.Jobs.WebviewJob;
using Render.Structs.Game;

namespace Render.Scenes.Jobs;

/// <summary>The job kinds the player is built with, by record type; "scene" has none (the scene handles it).</summary>
public static class JobKinds
{
    public static void RegisterBuiltIns(KindRegistry<Func<GeJob>> jobs)
    {
        jobs.Register(JobType.Bind, () => new GeBindJob());
        jobs.Register(JobType.If, () => new GeIfJob());
        jobs.Register(JobType.Element, () => new GeElementJob());
        jobs.Register(JobType.Audio, () => new GeAudioJob());
        jobs.Register(JobType.Pack, () => new GePackJob());
        jobs.Register(JobType.Prop, () => new GePropJob());
        jobs.Register(JobType.Default, () => new GeDefaultJob());
        jobs.Register(JobType.Db, () => new GeDbJob());
        jobs.Register(JobType.Plugin, () => new GePluginJob());
        jobs.Register(JobType.Webview, () => new GeWebviewJob());
        jobs.Register(JobType.SceneTransition, () => new GeSceneTransitionJob());
        // A sys job is chosen in two steps: GeSysJob looks up its command in Kinds.SysSubjobs, so
        // a new command needs an entry there, not here.
        jobs.Register(JobType.Sys, () => new GeSysJob());
    }
}
