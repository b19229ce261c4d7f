using System.Globalization;
using Newtonsoft.Json.Linq;

namespace Render.Database.SystemTables;

/// <summary>The save slots. Slots carry no "id"; they are found by their "key", the slot name.</summary>
public sealed class Save : SystemTable
{
    public Save()
        : base("save")
    {
    }

    /// <summary>An existing slot is overwritten field by field and keeps its "created_at".</summary>
    public override DbRow? UpdateOrCreateOne(IReadOnlyDictionary<string, JToken> condition, DbRow row) =>
        UpdateOrAppend(condition, row, StampNew);

    /// <summary>The slot whose key is the id's decimal text, so sys.save.snapshot.3 reads slot "3".</summary>
    public override DbRow? FindById(int id) => FindOne(ConditionOfId(id));

    public override DbRow ConditionOfId(int id) => new() { ["key"] = id.ToString(CultureInfo.InvariantCulture) };

    public void Clear() => Set(new List<DbRow>());

    /// <summary>The slot of the player's own quick save and quick load keys; no game makes it.</summary>
    public const string QuickSlotKey = "quick";

    /// <summary>
    /// The number of slots as games see it (sys.save./count): without the player's quick slot, so a
    /// game that numbers or lays out its slots by the count finds only its own.
    /// </summary>
    public int CountOfGameSlots()
    {
        var quick = new DbRow { ["key"] = QuickSlotKey };
        return Get().Count(row => !Matches(row, quick));
    }
}
