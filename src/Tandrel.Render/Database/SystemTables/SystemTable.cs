using Newtonsoft.Json.Linq;
using Render.Models.Db;

namespace Render.Database.SystemTables;

/// <summary>A table of the "sys" document, the one that is written to disk and survives restarts.</summary>
public abstract class SystemTable : DataAccessObject
{
    protected SystemTable(string tableName)
        : base(tableName)
    {
        dbName = "sys";
    }

    /// <summary>
    /// Updates the first matching row (stamping "updated_at") or appends the row with the given
    /// creation step. Returns the row that now holds the fields.
    /// </summary>
    protected DbRow UpdateOrAppend(IReadOnlyDictionary<string, JToken> condition, DbRow row, Action<DbRow> prepareNew)
    {
        var rows = Get();
        var found = Find(rows, condition);
        if (found != null)
        {
            row["updated_at"] = Now();
            CopyFields(row, found);
            Set(rows);
            return found;
        }
        prepareNew(row);
        rows.Add(row);
        Set(rows);
        return row;
    }

    protected static void StampNew(DbRow row)
    {
        var now = Now();
        row["created_at"] = now;
        row["updated_at"] = now.DeepClone();
    }
}
