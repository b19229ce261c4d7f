using Render.Models.Db;
using Render.Scenes;
using Render.Scenes.Jobs;
using Render.Structs.Game;
using Tandrel.Engine.Logging;

namespace Render.App;

/// <summary>
/// The player's own save slot behind its quick-save and quick-load keys. It is the save row whose
/// "key" is "quick": games number their slots, and a database path reaches a slot only by a number
/// (sys.save.snapshot.3 is slot "3"), so the game's save and load screens never show or overwrite it.
/// Saving and loading run the game's own "sys" save and load commands on the current scene, so the
/// slot has the same shape as any other (tables, dialogue log, scene, playing audio, screenshot).
/// </summary>
public static class QuickSlot
{
    public const string Key = Database.SystemTables.Save.QuickSlotKey;

    /// <summary>Starts a save into the quick slot; false (with a warning) when nothing can be saved now.</summary>
    public static bool Save(App app)
    {
        if (!Ready(app, "save", duringChange: false, out var scene))
            return false;
        Run(scene, SysCommand.Save, "Quick save");
        Log.Debug("Quick save into the slot \"" + Key + "\"");
        return true;
    }

    /// <summary>Goes back to the quick slot's moment; false (with a warning) when there is none or a load cannot start now.</summary>
    public static bool Load(App app)
    {
        if (Db.HasSaveKey(Key) == null)
        {
            Log.Warning("Quick load: there is no quick save yet (F5 makes one)");
            return false;
        }
        if (!Ready(app, "load", duringChange: true, out var scene))
            return false;
        Log.Debug("Quick load from the slot \"" + Key + "\"");
        Run(scene, SysCommand.Load, "Quick load");
        return true;
    }

    /// <summary>
    /// The scene to run the command on. A save waits while the scenes change: what is on screen then
    /// is not the scene it would record. A load may go ahead: its change is forced, takes the place of
    /// the one under way and starts the history again. Neither runs during a gallery replay, whose
    /// tables are fresh ones rather than the player's.
    /// </summary>
    private static bool Ready(App app, string what, bool duringChange, out GeScene scene)
    {
        scene = app.currentGeScene!;
        string? why = null;
        if (!app.HasGame || app.currentGeScene == null)
            why = "no scene is playing";
        else if (app.isCgPlaying)
            why = "a gallery replay is playing";
        else if (!duringChange && (app.dispatching || app.currentGeScene.stopAllEvents))
            why = "the scene is changing; try again";
        if (why == null)
            return true;
        Log.Warning("Quick " + what + " is not possible now: " + why);
        return false;
    }

    private static void Run(GeScene scene, string command, string what)
    {
        var job = new Job { type = JobType.Sys, command = command, args = new JobArgs { key = Key } };
        scene.Run(GeJobFactory.RunJobAsync(scene, job), what);
    }
}
