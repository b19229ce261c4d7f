using Newtonsoft.Json.Linq;
using Render.Models;
using Render.Structs.Game;

namespace Render.Database.SystemTables;

/// <summary>The player's settings: one row with "id" 1 (volumes, autoplay, resolution, language, gallery).</summary>
public sealed class Env : SystemTable
{
    public Env()
        : base("env")
    {
    }

    /// <summary>A new row is completed with the defaults; fields the caller gave are kept.</summary>
    public override DbRow? UpdateOrCreateOne(IReadOnlyDictionary<string, JToken> condition, DbRow row) =>
        UpdateOrAppend(condition, row, fresh =>
        {
            foreach (var (key, value) in Defaults())
                fresh.TryAdd(key, value);
            StampNew(fresh);
        });

    /// <summary>The autoplay delay of a new row: a game that keeps it lets the player's timing decide.</summary>
    public const int DefaultAutoplayDelay = 1000;

    public static DbRow Defaults()
    {
        var volumes = InitialVolumes();
        return new DbRow
        {
            ["cg"] = 0,
            ["music"] = Finite(volumes.music),
            ["sound"] = Finite(volumes.sound),
            ["voice"] = Finite(volumes.voice),
            ["video"] = Finite(volumes.video),
            ["resolutionType"] = 1,
            ["resolutionWidth"] = 1920,
            ["resolutionHeight"] = 1080,
            ["autoplay"] = 0,
            ["autoplayDelay"] = DefaultAutoplayDelay,
        };
    }

    /// <summary>
    /// A volume beyond what a float holds (1e308 in the document) is read as infinite, which no JSON
    /// file can hold: it becomes the end of the 0..1 range volumes are played in; NaN the default.
    /// </summary>
    public static float Finite(float volume) =>
        float.IsNaN(volume) ? AppMetaRenderInitSysVolume.DefaultVolume
        : float.IsPositiveInfinity(volume) ? 1f
        : float.IsNegativeInfinity(volume) ? 0f
        : volume;

    /// <summary>The running game's initial volumes; 0.6 each while no game is loaded.</summary>
    public static AppMetaRenderInitSysVolume InitialVolumes()
    {
        var root = Game.StaticData;
        var loaded = root.app.uuid != null || root.scenes != null || root.db != null;
        return loaded ? root.app.meta.render.initSysVolume : new AppMetaRenderInitSysVolume();
    }
}
