using Newtonsoft.Json.Linq;
using Render.Utils;

namespace Render.Database.SystemTables;

/// <summary>The gallery: one row per picture of the game's gallery list, with its "unlock" flag.</summary>
public sealed class Cg : SystemTable
{
    public Cg()
        : base("cg")
    {
    }

    public override DbRow? UpdateOrCreateOne(IReadOnlyDictionary<string, JToken> condition, DbRow row) =>
        UpdateOrAppend(condition, row, StampNew);

    /// <summary>Every picture counts as unlocked while the setting "cg" is 1; otherwise the row's own flag.</summary>
    public bool IsUnlock(int id)
    {
        var env = new Env().FindById(1);
        if (env != null && env.TryGetValue("cg", out var all) && all != null && Number.FromString(JsonText.Of(all)) == 1)
            return true;
        var row = FindById(id);
        return row != null && row.TryGetValue("unlock", out var unlock) && IsTrue(unlock);
    }

    public void Reset()
    {
        var rows = Get();
        foreach (var row in rows)
            row["unlock"] = false;
        Set(rows);
    }

    /// <summary>The words true and false in any case, as the flag may have been written either way.</summary>
    public static bool IsTrue(JToken? value) =>
        value != null && string.Equals(JsonText.Of(value).Trim(), "true", StringComparison.OrdinalIgnoreCase);
}
