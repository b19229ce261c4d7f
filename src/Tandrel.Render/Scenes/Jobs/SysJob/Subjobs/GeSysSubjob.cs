using Newtonsoft.Json.Linq;
using Render.Models;
using Render.Structs.Game;

namespace Render.Scenes.Jobs.SysJob.Subjobs;

/// <summary>Base of every system command ("save", "load", "language" ...) that a "sys" job runs.</summary>
public abstract class GeSysSubjob
{
    /// <summary>The sub-job's own copy of its record.</summary>
    public Job jobConfig;

    public virtual bool IsActive => jobConfig.IsActive();

    public virtual void SetConfig(Job job) => jobConfig = job;

    public virtual void Execute(GeScene scene)
    {
    }

    public virtual Task ExecuteAsync(GeScene scene)
    {
        Execute(scene);
        return Task.CompletedTask;
    }

    public virtual void OnSetConfig(Job job)
    {
    }

    /// <summary>
    /// The record's arguments with every field expanded against the scene's props, over which the
    /// props of the pack the job came from are written.
    /// </summary>
    public static JobArgs GetArgs(GeScene scene, Job job)
    {
        var parameters = scene.GetMergedProps(scene.GetProps()) ?? new Dictionary<string, JToken>();
        if (job.__pack.__props is { } packProps)
        {
            foreach (var (name, value) in packProps)
                parameters[name] = value;
        }
        var args = job.args;
        return new JobArgs
        {
            code = TypeString.Stringlize(args.code, parameters, false, false),
            key = TypeString.Stringlize(args.key, parameters, false, false),
            open = TypeString.Stringlize(args.open, parameters, false, false),
            volume = TypeString.Stringlize(args.volume, parameters, false, false),
            type = TypeString.Stringlize(args.type, parameters, false, false),
            width = TypeString.Stringlize(args.width, parameters, false, false),
            height = TypeString.Stringlize(args.height, parameters, false, false),
            delay = TypeString.Stringlize(args.delay, parameters, false, false),
        };
    }

    /// <summary>The expanded "key" argument: a save slot, a gallery picture.</summary>
    public static string GetKey(GeScene scene, Job job) => GetArgs(scene, job).key ?? "";

    /// <summary>Tells every live scene and plugin that a setting changed (their watches re-run).</summary>
    protected static void Notify(GeScene scene, string path) => scene.FireWatchHandler(path);
}
