using Newtonsoft.Json.Linq;
using Render.Database;

namespace Render.Models.Db;

/// <summary>What the next save records: filled as scenes start and snapshots are taken.</summary>
public sealed class SaveState
{
    public string? currentSceneUuid;
    public string? snapshot;
    public string? key;

    /// <summary>A copy of every game table.</summary>
    public Dictionary<string, List<DbRow>> db = new(StringComparer.Ordinal);

    /// <summary>A copy of the dialogue log.</summary>
    public List<DbRow> game_log = new();

    public JArray sounds = new();
}
