using Render.Kinds;
using Render.Structs.Game;
using Tandrel.Engine.Logging;

namespace Render.Scenes.Jobs;

/// <summary>
/// Makes job objects from job records, by the record's type, from the job kinds of the running game
/// (<see cref="GameKinds.Jobs"/>). A type's key is its class name by the pattern
/// "Render.Scenes.Jobs.{0}Job.Ge{0}Job" with the type's first letter upper-cased.
/// </summary>
public static class GeJobFactory
{
    public const string JobNamePattern = "Render.Scenes.Jobs.{0}Job.Ge{0}Job";

    /// <summary>The class name for a job type: only the first letter is case-insensitive.</summary>
    public static string GetJobName(string? name)
    {
        var type = string.IsNullOrEmpty(name) ? "" : char.ToUpperInvariant(name[0]) + name[1..];
        return string.Format(System.Globalization.CultureInfo.InvariantCulture, JobNamePattern, type);
    }

    /// <summary>A configured job for the record, or none when no kind serves its type ("scene" has none).</summary>
    public static IJob? NewJob(KindRegistry<Func<GeJob>> kinds, Job job)
    {
        var create = kinds.Find(job.type ?? "");
        if (create == null)
            return null;
        var instance = create();
        instance.SetConfig(job);
        return instance;
    }

    /// <summary>Runs one job; a failure inside fails the returned task and the caller logs it.</summary>
    public static async Task RunJobAsync(GeScene scene, Job job)
    {
        var instance = NewJob(scene.app.Kinds.Jobs, job);
        if (instance == null)
        {
            if (job.type == JobType.Scene)
                Log.Debug("Cannot create new SceneJob");
            else
                Log.Error("Cannot create new job named " + job.type);
            return;
        }
        if (instance.IsActive)
            await instance.ExecuteAsync(scene);
    }

    /// <summary>
    /// Runs a nested list (branch bodies, packs, bound events) one job after another; a job that fails
    /// is logged and the rest still run. The list's scene jobs are handed to the scene afterwards.
    /// </summary>
    public static async Task RunJobsAsync(GeScene scene, List<Job>? jobs, string scope, AppPack pack)
    {
        if (jobs == null || jobs.Count == 0)
            return;
        // The list may change while a job awaits (a job can add to its own list); walk a snapshot.
        // A nested job with a _cid is logged by it; one without keeps the place of the job that runs the list.
        var outer = LogPlace.Current;
        var place = outer.Scene == scene.uuid ? outer : new LogLocation(scene.uuid);
        foreach (var record in jobs.ToArray())
        {
            var copy = record;
            copy.__pack = pack;
            using var logPlace = LogPlace.Enter(string.IsNullOrEmpty(record._cid) ? place : place.AtJob(record._cid, null));
            try
            {
                scene.Lifetime.ThrowIfCancellationRequested();
                var instance = NewJob(scene.app.Kinds.Jobs, copy);
                if (instance == null)
                    continue;
                if (instance.IsActive)
                    await instance.ExecuteAsync(scene).WaitAsync(scene.Lifetime);
            }
            catch (OperationCanceledException) when (scene.Lifetime.IsCancellationRequested)
            {
                // The scene was recycled: the rest of its list has no scene to act on.
                throw;
            }
            catch (Exception e)
            {
                Log.Error($"Job {record.type} failed : {e}");
            }
        }
        scene.Lifetime.ThrowIfCancellationRequested();
        scene.RunSceneJobs(jobs, scope);
    }
}
