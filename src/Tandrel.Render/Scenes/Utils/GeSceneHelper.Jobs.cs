using Render.Components.Elements;
using Render.Structs.Game;
using Tandrel.Engine.Logging;

namespace Render.Scenes.Utils;

/// <summary>What element and audio jobs do to a scene's elements.</summary>
public static partial class GeSceneHelper
{
    /// <summary>
    /// Applies an element job. Before the scene has mounted its elements the change goes into the
    /// element's document record, so the element is created with it; afterwards the live element is
    /// patched and rendered (or played, paused, resumed, stopped) and the payload's effects run.
    /// An element that is not on stage is created when the payload switches it on.
    /// </summary>
    public static void RunElementJob(GeScene scene, Job job)
    {
        var width = App.App.config.width == 0 ? 1920 : App.App.config.width;
        var height = App.App.config.height == 0 ? 1080 : App.App.config.height;
        RunElementJob(new ElementJobTarget
        {
            Elements = scene.Elements,
            Records = scene.modelElements,
            Lifecycle = scene.CurrentLifecycle,
            Props = scene.GetProps(),
            ParentWidth = width,
            ParentHeight = height,
            AddGameObject = scene.AddGameObject,
            PrepareElementEffects = scene.PrepareElementEffects,
            RunJobs = jobs => scene.Run(scene.RunJobsAsync(jobs), "Element job " + job.element),
        }, job);
        scene.needRenderAll = true;
    }

    /// <summary>Applies an element job to the elements of a scene or of a component.</summary>
    public static void RunElementJob(ElementJobTarget target, Job job)
    {
        var id = job.element ?? "";
        var payload = job.payload;
        if (payload.anims is { Count: > 0 } anims && anims.TrueForAll(a => string.IsNullOrWhiteSpace(a.key)))
            payload.anims = null;
        if (payload.skins is { Count: > 0 } skins && skins.TrueForAll(string.IsNullOrWhiteSpace))
            payload.skins = null;
        job.payload = payload;

        var element = target.Elements.GetElement(id);
        var beforeMount = target.Lifecycle == "beforeMount";
        if (element == null || beforeMount)
        {
            var index = target.Records.FindIndex(e => e._cid == id);
            if (index < 0)
            {
                Log.Error("RunElementJob: " + id + " not found!");
                return;
            }
            if (beforeMount)
            {
                TranslateJob(ref job);
                var change = job.payload;
                TranslateElement(ref change);
                var record = target.Records[index];
                Element.Merge(ref record, change);
                target.Records[index] = record;
                return;
            }
            if (Structs.Game.TruthValue.Read(payload.isActive, whenAbsent: false))
            {
                var record = target.Records[index];
                record.isActive = "True";
                element = target.AddGameObject(record);
            }
            if (element == null)
            {
                Log.Error("RunElementJob: " + id + " not found!");
                return;
            }
        }

        TranslateJob(ref job);
        var config = job.payload;
        config._cid = id;
        FormatGameObjData(ref config, target.Props, target.ParentWidth, target.ParentHeight);
        if (target.PlaceChange != null)
            config = target.PlaceChange(config);
        TranslateElement(ref config);
        element.PatchConfig(config);

        if (job.action is "play" or "pause" or "resume" or "stop")
        {
            element.Invoke(job.action, null);
        }
        else
        {
            element.Render(null, false, false);
            if (config.effects is { Count: > 0 } effects)
                target.PrepareElementEffects(element, effects)?.Play();
        }
        if (job.jobs is { Count: > 0 } jobs)
            target.RunJobs(jobs);
    }

    /// <summary>Stops (first) and plays the player's audio elements that the job's payload lists.</summary>
    public static void RunAudioJob(GeScene scene, Job job)
    {
        var payload = job.payload;
        var selected = new List<GeGameObject>();
        string operation;
        switch (job.action)
        {
            case "stopTypeList":
                StopTypeListFunc(payload.stopTypeList, selected);
                operation = "stop";
                break;
            case "stopList":
                StopListFunc(payload.stopList, selected);
                operation = "stop";
                break;
            case "playList":
                PlayListFunc(payload.playList, selected);
                operation = "play";
                break;
            default:
                return;
        }
        foreach (var audio in selected)
            audio.Invoke(operation, null);
    }

    /// <summary>Adds every audio element of the listed kinds ("music", "sound", "voice").</summary>
    public static void StopTypeListFunc(List<string?>? typeList, List<GeGameObject> gameObjs)
    {
        if (typeList == null || typeList.Count == 0)
            return;
        foreach (var audio in App.App.audios.ToArray())
        {
            if (typeList.Contains(audio.GetGeType()))
                gameObjs.Add(audio);
        }
    }

    /// <summary>Adds every audio element whose id is listed.</summary>
    public static void StopListFunc(List<string?>? idList, List<GeGameObject> gameObjs) => AudiosById(idList, gameObjs);

    /// <summary>Adds every audio element whose id is listed.</summary>
    public static void PlayListFunc(List<string?>? idList, List<GeGameObject> gameObjs) => AudiosById(idList, gameObjs);

    private static void AudiosById(List<string?>? idList, List<GeGameObject> gameObjs)
    {
        if (idList == null || idList.Count == 0)
            return;
        foreach (var audio in App.App.audios.ToArray())
        {
            if (idList.Contains(audio.GetId()))
                gameObjs.Add(audio);
        }
    }
}
