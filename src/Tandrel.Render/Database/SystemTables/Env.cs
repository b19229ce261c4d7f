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

    public static DbRow Defaults()
    {
        var volumes = InitialVolumes();
        return new DbRow
        {
            ["cg"] = 0,
            ["music"] = volumes.music,
            ["sound"] = volumes.sound,
            ["voice"] = volumes.voice,
            ["video"] = volumes.video,
            ["resolutionType"] = 1,
            ["resolutionWidth"] = 1920,
            ["resolutionHeight"] = 1080,
            ["autoplay"] = 0,
            ["autoplayDelay"] = 1000,
        };
    }

    /// <summary>The running game's initial volumes; 0.6 each while no game is loaded.</summary>
    public static AppMetaRenderInitSysVolume InitialVolumes()
    {
        var root = Game.StaticData;
        var loaded = root.app.uuid != null || root.scenes != null || root.db != null;
        return loaded ? root.app.meta.render.initSysVolume : new AppMetaRenderInitSysVolume();
    }
}
