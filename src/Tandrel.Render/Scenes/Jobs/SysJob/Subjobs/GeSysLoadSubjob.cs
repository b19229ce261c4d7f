using Newtonsoft.Json.Linq;
using Render.Models.Db;
using Render.Structs;
using Render.Structs.Game;
using Render.Structs.Reading;
using Tandrel.Engine.Logging;

namespace Render.Scenes.Jobs.SysJob.Subjobs;

/// <summary>
/// Loads save slot "key": every audio stops, the game tables and the dialogue log of the slot come
/// back, and the game goes to the slot's scene, where the slot's music plays again. The tables come
/// back only together with that change: it is forced, so it wins over a change already under way,
/// and it goes ahead from a scene that has asked for its own change already (a load in a leaving
/// scene's hooks, or on one of its buttons while it leaves).
/// </summary>
public sealed class GeSysLoadSubjob : GeSysSubjob
{
    /// <summary>The audio kinds a load or a reload stops.</summary>
    public static readonly IReadOnlyList<string> AudioKinds = new[] { ElementType.Music, ElementType.Sound, ElementType.Voice };

    public override void Execute(GeScene scene)
    {
        var key = GetKey(scene, jobConfig);
        if (Db.HasSaveKey(key) == null)
        {
            Log.Debug(scene.uuid + " have no load record, not found key=" + key);
            return;
        }
        if (!scene.IsPlugin && scene.Lifetime.IsCancellationRequested)
        {
            // A scene that is gone moves the game nowhere, so nothing of the slot comes back either.
            Log.Debug(scene.uuid + " has ended; the load of key=" + key + " does nothing");
            return;
        }
        var saved = SceneOf(Db.HasSaveKey(key)!);
        if (string.IsNullOrWhiteSpace(saved) || scene.app.model?.FindSceneByUuid(saved).IsEmpty != false)
        {
            // The game changed since the save (or the slot is damaged): the player keeps the game as it is.
            Log.Error("Save slot " + key + " cannot be loaded: its scene \"" + saved + "\" is not in this game.");
            return;
        }
        StopAllAudio(scene);
        var row = Db.Load(key);
        if (row == null)
            return;

        var args = new DispatchArgs(DispatchAction.Next);
        args.payload = new DispatchPayload(
            scene.config.width,
            scene.config.height,
            saved,
            null,
            force: true,
            isLoadByRecord: true,
            skipDbJob: true,
            stopAllPlugin: true,
            sounds: SoundsOf(row, key));
        scene.stopAllEvents = false;
        scene.NextScene(SceneJobEvent.Auto, null, args);
    }

    private static string? SceneOf(Database.DbRow row) =>
        row.TryGetValue("currentSceneUuid", out var uuid) && uuid is JValue { Type: JTokenType.String } ? (string?)uuid : null;

    /// <summary>Stops every music, sound and voice element of the player, through an audio job.</summary>
    public static void StopAllAudio(GeScene scene)
    {
        var stop = new Job
        {
            type = JobType.Audio,
            action = "stopTypeList",
            payload = new Element { stopTypeList = new List<string?>(AudioKinds) },
        };
        scene.Run(GeJobFactory.RunJobAsync(scene, stop), "Stopping the audio");
    }

    /// <summary>The audio records the slot keeps; absent entries are skipped, and an unreadable list plays nothing.</summary>
    private static List<Element> SoundsOf(Database.DbRow row, string key)
    {
        var sounds = new List<Element>();
        if (!row.TryGetValue("sounds", out var stored) || stored is not JArray list)
            return sounds;
        foreach (var item in list)
        {
            if (item == null || item.Type == JTokenType.Null)
                continue;
            try
            {
                // Read from its text, as from the file: a slot saved in this run holds the values the
                // records were written with (whole numbers as int), which the reader of parsed JSON refuses.
                using var text = new StringReader(item.ToString(Newtonsoft.Json.Formatting.None));
                sounds.Add(DocumentReader.Read<Element>(text, "save slot " + key));
            }
            catch (DocumentReadException e)
            {
                Log.Error($"An audio record of save slot {key} cannot be read ({e.Message}); it does not play.");
            }
        }
        return sounds;
    }
}
