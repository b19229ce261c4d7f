using System.Globalization;
using Render.Models;
using Render.Scenes.Jobs;
using Render.Structs;
using Render.Structs.Game;
using Render.Utils;
using Tandrel.Engine.Logging;
using Tandrel.Engine.Loop;

namespace Render.Scenes;

public partial class GeScene
{
    // Where the prepared "user_if" job was run from: its conditions, evaluated at the click, log there.
    private LogLocation _nextSceneJobPlace;

    /// <summary>
    /// Runs the active jobs in order, each awaited, then the list's scene jobs. A failure ends the run;
    /// so does the scene's recycling, which the returned task reports as cancelled.
    /// </summary>
    public Task RunJobsAsync(List<Job>? jobs) => RunJobsAsync(jobs, null, null);

    /// <summary>
    /// As <see cref="RunJobsAsync(List{Job})"/> for the jobs of a hook: the log lines of each job name
    /// the scene, <paramref name="hook"/> (the list's key in the document) and the job, by its _cid or
    /// its position in the hook's list (<paramref name="positions"/> when only some of the list runs;
    /// an empty list when the positions are not known).
    /// Without a hook the jobs keep the location of whatever runs them.
    /// </summary>
    public async Task RunJobsAsync(List<Job>? jobs, string? hook, IReadOnlyList<int>? positions = null)
    {
        if (jobs == null || jobs.Count == 0)
            return;
        var list = hook == null ? LogPlace.Current : new LogLocation(uuid, hook);
        // The job that fails is named by the line that reports it, after its own place was left.
        var at = list;
        using var _ = LogPlace.Enter(list);
        try
        {
            var snapshot = jobs.ToArray();
            for (var i = 0; i < snapshot.Length; i++)
            {
                var job = snapshot[i];
                Lifetime.ThrowIfCancellationRequested();
                if (!job.IsActive())
                    continue;
                var position = positions == null ? i : i < positions.Count ? positions[i] : (int?)null;
                at = hook == null ? list : list.AtJob(job._cid, position);
                using (LogPlace.Enter(at))
                    await GeJobFactory.RunJobAsync(this, job).WaitAsync(Lifetime);
            }
            at = list;
            Lifetime.ThrowIfCancellationRequested();
            RunSceneJobs(jobs, "scene");
        }
        catch (OperationCanceledException) when (Lifetime.IsCancellationRequested)
        {
            throw;
        }
        catch (Exception e)
        {
            using (LogPlace.Enter(at))
                Log.Error(string.Format(CultureInfo.InvariantCulture, "RunJobs failed : {0}", e));
        }
    }

    /// <summary>Prepares or starts the scene change the list's scene jobs describe, by the scene's mode.</summary>
    public void RunSceneJobs(List<Job>? jobs, string scope)
    {
        if (jobs == null || jobs.Count == 0)
            return;
        var mode = model.Type ?? "";
        // Most lists hold no scene job (a hook's database or effect jobs): they make no list here.
        var firstSceneJob = jobs.FindIndex(static j => j.type == JobType.Scene);
        if (scope == "element" && firstSceneJob >= 0)
            mode = jobs[firstSceneJob].forString ?? "";
        List<Job>? matching = null;
        for (var i = firstSceneJob < 0 ? jobs.Count : firstSceneJob; i < jobs.Count; i++)
        {
            var job = jobs[i];
            if (job.type == JobType.Scene && job.forString == mode)
                (matching ??= new List<Job>()).Add(job);
        }
        if (matching == null)
        {
            if (!mode.Contains(Structs.Game.SceneType.Folder, StringComparison.Ordinal))
                return;
            matching = new List<Job>();
        }

        _dispatchArgs.action = DispatchAction.Next;
        _dispatchArgs.payload.Reset();
        _dispatchArgs.payload.stopAllPlugin = IsPlugin || stopAllPlugin;

        switch (mode)
        {
            case Structs.Game.SceneType.UserIf:
                RunSceneUserIfJob(mode, matching);
                break;
            case Structs.Game.SceneType.If:
                RunSceneIfJob(mode, matching);
                break;
            case Structs.Game.SceneType.To:
                RunSceneToJob(mode, matching);
                break;
            case Structs.Game.SceneType.Default:
            case Structs.Game.SceneType.Folder:
                RunSceneDefaultOrFolderJob(mode, matching);
                break;
            case Structs.Game.SceneType.Stay:
                RunSceneStayJob(mode, matching);
                break;
            case Structs.Game.SceneType.Options:
                RunSceneOptionsJob(mode, matching);
                break;
            default:
                RunSceneUnknownJob(mode, matching);
                break;
        }
    }

    public void RunSceneDefaultOrFolderJob(string mode, List<Job> sceneJobs)
    {
        if (mode.Contains(Structs.Game.SceneType.Folder, StringComparison.Ordinal))
            Log.Debug(uuid + " [warn] FOLDER should be filtered.");
        if (_type != SceneKind)
            return;
        if (sceneJobs.Count == 0)
            return;
        var job = sceneJobs[0];
        NextScene(job.eventName, job.delay, _dispatchArgs);
    }

    public void RunSceneToJob(string mode, List<Job> sceneJobs)
    {
        var job = sceneJobs[0];
        _dispatchArgs.payload.to = job.to;
        NextScene(job.eventName, job.delay, _dispatchArgs);
    }

    public void RunSceneIfJob(string mode, List<Job> sceneJobs)
    {
        // Conditions of an "if" scene see no props.
        var target = SceneConditions.RunSceneIfJobs(sceneJobs, null);
        if (target == null)
            return;
        _dispatchArgs.payload.to = target;
        _dispatchArgs.payload.force = true;
        _nextSceneDelay = 0;
        if (_lifecycle != "mounted")
            _dispatchArgs.payload.exitTransitionSceneUuid = exitTransitionSceneUuid;
        NextScene(SceneJobEvent.Auto, null, _dispatchArgs);
    }

    public void RunSceneUserIfJob(string mode, List<Job> sceneJobs)
    {
        var job = sceneJobs[0];
        var ev = job.eventName;
        if (_lifecycle != "mounted" && ev == SceneJobEvent.Click)
        {
            Log.Debug(uuid + " Only life-cycle:mounted support sceneJob.event=click");
            return;
        }
        _dispatchArgs.payload.to = SceneConditions.RunSceneIfJobs(sceneJobs, props);
        _nextSceneType = mode;
        _nextSceneJob = job;
        _nextSceneJobPlace = LogPlace.Current;
        if (_lifecycle != "mounted" && ev == SceneJobEvent.Auto)
            _dispatchArgs.payload.exitTransitionSceneUuid = exitTransitionSceneUuid;
        NextScene(ev, job.delay, _dispatchArgs);
    }

    public void RunSceneStayJob(string mode, List<Job> sceneJobs)
    {
    }

    public void RunSceneOptionsJob(string mode, List<Job> sceneJobs)
    {
    }

    public void RunSceneUnknownJob(string mode, List<Job> sceneJobs) =>
        Log.Debug(uuid + " [warn] sceneType not support " + mode);

    /// <summary>Prepares the change for a click, or starts it now or after the delay (milliseconds).</summary>
    public void NextScene(string? eventName, string? delayText, DispatchArgs args)
    {
        if (stopAllEvents)
            return;
        args.payload.to = TypeString.Stringlize(args.payload.to, props, false, false);
        var delay = string.IsNullOrWhiteSpace(delayText) ? 0f : Float.FromString(TypeString.Stringlize(delayText, props, false, false));
        if (eventName == SceneJobEvent.Click)
        {
            _nextSceneDelay = delay;
            _nextScenePrepared = true;
            _dispatchArgs = args;
            return;
        }
        if (args.payload.to == Structs.Game.SceneType.Stay)
            return;
        if (delay <= 0)
            StartNext(args);
        else if (IsPlugin)
            // A plugin's delayed change outlives the plugin: a menu that closes itself and then moves
            // the story on still moves it.
            MainLoop.Current.Schedule(delay, () => StartNext(args));
        else
            // A scene's delayed change dies with the scene.
            DelayExecute(delay, () => StartNext(args));
    }

    private void StartNext(DispatchArgs args)
    {
        _nextScenePrepared = false;
        if (stopAllEvents)
            return;
        model.Next?.Invoke(args);
        stopAllEvents = true;
    }
}
