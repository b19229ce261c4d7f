namespace Render.Database.SystemTables;

/// <summary>The dialogue log: the newest <see cref="Capacity"/> entries the scenes wrote.</summary>
public sealed class GameLog : SystemTable
{
    public const int Capacity = 100;

    public GameLog()
        : base("game_log")
    {
    }

    /// <summary>Drops the oldest entry when the log is full, then appends with the next id.</summary>
    public override DbRow InsertOne(DbRow row)
    {
        var rows = Get();
        // A log grown past the limit by an older build is brought back to it as well.
        while (rows.Count >= Capacity)
            rows.RemoveAt(0);
        row["id"] = NextId(rows);
        StampNew(row);
        rows.Add(row);
        Set(rows);
        return row;
    }
}
