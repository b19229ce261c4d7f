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
}
