using Newtonsoft.Json.Linq;
using Render.Structs;
using Render.Structs.Game;
// The record, not a scene model: a model class of that name lives beside this one.
using SceneRecord = Render.Structs.Game.Scene;

namespace Render.Models;

/// <summary>
/// The model of a scene or plugin: its document record and the callbacks through which the running
/// scene asks the controller for changes.
/// </summary>
public abstract class AbstractBaseScene
{
    /// <summary>The lifecycle lists in the order they are scanned for a scene's advancing job.</summary>
    public static readonly IReadOnlyList<string> lifecycle = new[]
    {
        "watch", "before_create", "created", "before_mount", "mounted", "before_update", "updated", "before_destroy", "destroyed",
    };

    public SceneRecord data;

    public Action<string, Job, Dictionary<string, JToken>?>? RunPluginJob;
    public Action<DispatchArgs>? Next;
    public Action<string>? Cg;
    public Action<int, int, int>? Screen;
    public Action<string, string>? Language;
    public Action? Exit;
    public Action? Error;

    /// <summary>For plugins: the arguments of the opening job; none for scenes.</summary>
    public Dictionary<string, JToken>? Parameters;

    /// <summary>For plugins: the job that opened it; empty for scenes.</summary>
    public Job Job;

    protected AbstractBaseScene(SceneRecord data)
    {
        this.data = data;
        AddDefaultAdvancingJob();
    }

    public List<Effect>? Effects => data.effects;
    public List<Element>? Elements => data.elements;
    public string? Type => data.type;
    public string? Id => data.id;
    public virtual string? Uuid => data.uuid;
    public string? Name => data.name;
    public List<Job>? Watch => data.watch;
    public List<Job>? BeforeCreate => data.before_create;
    public List<Job>? Created => data.created;
    public List<Job>? CreatedBind => data.created_bind;
    public List<Job>? BeforeMount => data.before_mount;
    public List<Job>? Mounted => data.mounted;
    public List<Job>? BeforeUpdate => data.before_update;
    public List<Job>? Updated => data.updated;
    public List<Job>? BeforeDestroy => data.before_destroy;
    public List<Job>? Destroyed => data.destroyed;
    public Dictionary<string, Prop>? Props => data.props;

    /// <summary>The jobs of one lifecycle list by its document name ("before_mount").</summary>
    public List<Job>? JobsOf(string lifecycleName) => data.JobsOf(lifecycleName);

    /// <summary>
    /// A "default" scene without an authored advancing job advances on the next click once mounted.
    /// The job goes into the mounted list the document's record shares.
    /// </summary>
    private void AddDefaultAdvancingJob()
    {
        if (data.type != SceneType.Default)
            return;
        foreach (var name in lifecycle)
        {
            if (JobsOf(name) is not { } jobs)
                continue;
            foreach (var job in jobs)
            {
                if (job.forString == SceneType.Default && !string.IsNullOrWhiteSpace(job.type))
                    return;
            }
        }
        // A job record is large: the list holds just the one.
        data.mounted ??= new List<Job>(1);
        data.mounted.Add(new Job { type = JobType.Scene, forString = SceneType.Default, eventName = SceneJobEvent.Click });
    }
}
