using Newtonsoft.Json.Linq;
using Render.Structs.Game;
using Render.Utils;

namespace Render.Scenes.Jobs;

/// <summary>
/// Base of every job kind. A job with a delay, a repeat count or useAsync does not run inline: it
/// becomes a timer in the scene's timer list, so leaving the scene finishes it.
/// </summary>
public abstract class GeJob : IJob
{
    /// <summary>The job's own copy of its record.</summary>
    public Job jobConfig;

    /// <summary>Seconds before the job runs (the record gives milliseconds).</summary>
    public float delay;

    /// <summary>Loop count of the timer: -1 endless, 0 and 1 both mean one run.</summary>
    public int repeat;

    public virtual bool IsActive => jobConfig.IsActive();

    public virtual void SetConfig(Job job)
    {
        jobConfig = job;
        delay = Float.FromString(job.delay) / 1000f;
        repeat = Number.FromString(job.repeat);
        OnSetConfig(job);
    }

    public virtual void OnSetConfig(Job job)
    {
    }

    public virtual void Execute(GeScene scene)
    {
    }

    public virtual Task ExecuteAsync(GeScene scene)
    {
        if (repeat != 0 || delay != 0 || jobConfig.useAsync)
        {
            scene.AddTimer(SceneTimer.Start(delay, repeat, () => Execute(scene)));
            return Task.CompletedTask;
        }
        Execute(scene);
        return Task.CompletedTask;
    }

    /// <summary>The scene's merged props with the props of the pack this job came from written over them.</summary>
    public Dictionary<string, JToken> GetMergedProps(GeScene scene)
    {
        var merged = scene.GetMergedProps(scene.GetProps()) ?? new Dictionary<string, JToken>();
        if (jobConfig.__pack.__props is { } packProps)
        {
            foreach (var (name, value) in packProps)
                merged[name] = value;
        }
        return merged;
    }
}
