namespace Render.Models.Db;

/// <summary>A parsed database path such as sys.env.autoplay.1: database, table, field and row id.</summary>
public sealed record PathStruct(int id, string dbName, string tableName, string fieldName)
{
    /// <summary>What a path of more than four segments parses to: it names nothing.</summary>
    public static readonly PathStruct Invalid = new(0, "", "", "");
}
