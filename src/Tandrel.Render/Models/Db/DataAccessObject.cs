using System.Globalization;
using System.Numerics;
using Newtonsoft.Json.Linq;
using Render.Database;
using Tandrel.Engine.Logging;

namespace Render.Models.Db;

/// <summary>
/// Access to one table of a stored document. Every operation reads the table afresh from the store
/// and, when it changes the table, hands the whole document back to the store's cache; nothing here
/// writes a file.
/// </summary>
public class DataAccessObject
{
    public DataAccessObject(string tableName)
    {
        this.tableName = tableName;
    }

    /// <summary>The document the table lives in.</summary>
    public string dbName { get; protected init; } = "db";

    public string tableName { get; }

    /// <summary>The table's rows; a new empty list, not attached to the document, when it has no such table.</summary>
    public List<DbRow> Get()
    {
        var document = LocalDb.Get(dbName);
        return document != null && document.TryGetValue(tableName, out var rows) && rows != null ? rows : new List<DbRow>();
    }

    public List<DbRow> Set(List<DbRow> rows)
    {
        var document = LocalDb.Get(dbName) ?? new DbDocument();
        document[tableName] = rows;
        LocalDb.Set(dbName, document);
        return rows;
    }

    /// <summary>The first row whose "id" reads as this integer; an id that does not read counts as 0.</summary>
    public virtual DbRow? FindById(int id)
    {
        foreach (var row in Get())
        {
            if (IdOf(row) == id)
                return row;
        }
        return null;
    }

    /// <summary>The condition that finds the row a path's row id names.</summary>
    public virtual DbRow ConditionOfId(int id) => new() { ["id"] = id };

    public DbRow? FindOne(IReadOnlyDictionary<string, JToken> conditions) => Find(Get(), conditions);

    public static DbRow? Find(List<DbRow> rows, IReadOnlyDictionary<string, JToken> conditions)
    {
        foreach (var row in rows)
        {
            if (Matches(row, conditions))
                return row;
        }
        return null;
    }

    /// <summary>Appends the row with the next free id and fresh time stamps.</summary>
    public virtual DbRow InsertOne(DbRow row)
    {
        var rows = Get();
        row["id"] = NextId(rows);
        var now = Now();
        row["created_at"] = now;
        row["updated_at"] = now.DeepClone();
        rows.Add(row);
        Set(rows);
        return row;
    }

    /// <summary>Copies every field of row into the first matching row; the table is stored either way.</summary>
    public DbRow? UpdateOne(IReadOnlyDictionary<string, JToken> conditions, DbRow row)
    {
        var rows = Get();
        var found = Find(rows, conditions);
        if (found != null)
            CopyFields(row, found);
        Set(rows);
        return found;
    }

    public DbRow? DeleteOne(IReadOnlyDictionary<string, JToken> conditions)
    {
        var rows = Get();
        var found = Find(rows, conditions);
        if (found != null)
            rows.Remove(found);
        Set(rows);
        return found;
    }

    /// <summary>Each system table has its own rule; a game table has none.</summary>
    public virtual DbRow? UpdateOrCreateOne(IReadOnlyDictionary<string, JToken> condition, DbRow row)
    {
        Log.Error("Please override this method");
        return null;
    }

    /// <summary>
    /// A row matches when it has every key of the conditions with a value of the same JSON kind and
    /// value: 1 is neither 1.0 nor "1", and objects and arrays match only themselves. No conditions
    /// match no row.
    /// </summary>
    public static bool Matches(DbRow row, IReadOnlyDictionary<string, JToken> conditions)
    {
        if (conditions.Count == 0)
            return false;
        foreach (var (key, expected) in conditions)
        {
            if (!row.TryGetValue(key, out var actual) || !SameValue(actual, expected))
                return false;
        }
        return true;
    }

    /// <summary>The row's "id" read as text and parsed as a 32-bit integer, 0 when it does not parse.</summary>
    public static int IdOf(DbRow row)
    {
        if (!row.TryGetValue("id", out var id) || id is not JValue value)
            return 0;
        if (value.Type == JTokenType.Integer && value.Value is long whole)
            return whole is >= int.MinValue and <= int.MaxValue ? (int)whole : 0;
        var text = Convert.ToString(value.Value, CultureInfo.InvariantCulture);
        return int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : 0;
    }

    /// <summary>One more than the largest id, so the first row of a table gets 1.</summary>
    public static int NextId(List<DbRow> rows)
    {
        var largest = 0;
        foreach (var row in rows)
            largest = Math.Max(largest, IdOf(row));
        return largest + 1;
    }

    /// <summary>The local date and time with its offset, as time stamps are stored.</summary>
    public static JValue Now() => new(DateTimeOffset.Now);

    protected static void CopyFields(DbRow source, DbRow target)
    {
        foreach (var (key, value) in source)
            target[key] = value;
    }

    private static bool SameValue(JToken? actual, JToken? expected)
    {
        if (actual == null || expected == null)
            return ReferenceEquals(actual, expected);
        if (actual is JContainer || expected is JContainer)
            return ReferenceEquals(actual, expected);
        if (actual.Type != expected.Type)
            return false;
        var a = (JValue)actual;
        var b = (JValue)expected;
        return a.Type switch
        {
            JTokenType.Integer => ToBigInteger(a.Value) == ToBigInteger(b.Value),
            JTokenType.Float => Convert.ToDouble(a.Value, CultureInfo.InvariantCulture).Equals(Convert.ToDouble(b.Value, CultureInfo.InvariantCulture)),
            _ => JToken.DeepEquals(a, b),
        };
    }

    private static BigInteger ToBigInteger(object? value) => value switch
    {
        BigInteger big => big,
        null => BigInteger.Zero,
        _ => new BigInteger(Convert.ToInt64(value, CultureInfo.InvariantCulture)),
    };
}
