using System.Reflection;
using Render.Structs.Game;
using Render.Scenes.Utils;
using Tandrel.Engine.Logging;

namespace Render.Scenes.Jobs;

/// <summary>
/// Makes job objects from job records. A record's type names its class by the pattern
/// "Render.Scenes.Jobs.{0}Job.Ge{0}Job" with the type's first letter upper-cased; the classes are
/// held in a registry under that name. Job classes of this assembly that follow the pattern register
/// themselves on first use; others can be added with <see cref="Register"/> for the running game.
/// </summary>
public static class GeJobFactory
{
    public const string JobNamePattern = "Render.Scenes.Jobs.{0}Job.Ge{0}Job";

    private static readonly object Gate = new();
    private static Dictionary<string, Func<GeJob>>? _registry;

    /// <summary>The class name for a job type: only the first letter is case-insensitive.</summary>
    public static string GetJobName(string? name)
    {
        var type = string.IsNullOrEmpty(name) ? "" : char.ToUpperInvariant(name[0]) + name[1..];
        return string.Format(System.Globalization.CultureInfo.InvariantCulture, JobNamePattern, type);
    }

    /// <summary>Registers (or replaces) the class that serves a job type.</summary>
    public static void Register(string type, Func<GeJob> create)
    {
        ScopedKinds<Func<GeJob>>.Register(GetJobName(type), create);
    }

    /// <summary>Removes a type again (tests register kinds of their own).</summary>
    public static bool Unregister(string type)
    {
        return ScopedKinds<Func<GeJob>>.Unregister(GetJobName(type), BuiltIn);
    }

    public static bool IsRegistered(string? type)
    {
        return ScopedKinds<Func<GeJob>>.TryGet(GetJobName(type), BuiltIn) != null;
    }

    /// <summary>A configured job for the record, or none when no class serves its type ("scene" has none).</summary>
    public static IJob? NewJob(Job job)
    {
        var create = ScopedKinds<Func<GeJob>>.TryGet(GetJobName(job.type), BuiltIn);
        if (create == null)
            return null;
        var instance = create();
        instance.SetConfig(job);
        return instance;
    }

    /// <summary>Runs one job; a failure inside fails the returned task and the caller logs it.</summary>
    public static async Task RunJobAsync(GeScene scene, Job job)
    {
        var instance = NewJob(job);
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
        foreach (var record in jobs.ToArray())
        {
            var copy = record;
            copy.__pack = pack;
            try
            {
                var instance = NewJob(copy);
                if (instance == null)
                    continue;
                if (instance.IsActive)
                    await instance.ExecuteAsync(scene);
            }
            catch (Exception e)
            {
                Log.Error($"Job {record.type} failed : {e}");
            }
        }
        scene.RunSceneJobs(jobs, scope);
    }

    // The job classes of this assembly, found once for every game; registrations live in the game's scope.
    private static Func<GeJob>? BuiltIn(string name)
    {
        Dictionary<string, Func<GeJob>> registry;
        lock (Gate)
            registry = _registry ??= Discover();
        return registry.TryGetValue(name, out var create) ? create : null;
    }

    private static Dictionary<string, Func<GeJob>> Discover()
    {
        var found = new Dictionary<string, Func<GeJob>>(StringComparer.Ordinal);
        foreach (var type in typeof(GeJob).Assembly.GetTypes())
        {
            if (type.IsAbstract || !typeof(GeJob).IsAssignableFrom(type) || type.FullName == null)
                continue;
            if (!type.FullName.StartsWith("Render.Scenes.Jobs.", StringComparison.Ordinal))
                continue;
            var constructor = type.GetConstructor(BindingFlags.Public | BindingFlags.Instance, Type.EmptyTypes);
            if (constructor == null)
                continue;
            found[type.FullName] = () => (GeJob)constructor.Invoke(null);
        }
        return found;
    }
}
