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
}
