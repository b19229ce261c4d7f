using Newtonsoft.Json.Linq;

namespace Render.Database;

/// <summary>One row of a table: field name to JSON value. Every row has an integer "id".</summary>
public sealed class DbRow : Dictionary<string, JToken>
{
    public DbRow()
        : base(StringComparer.Ordinal)
    {
    }

    public DbRow(IDictionary<string, JToken> fields)
        : base(fields, StringComparer.Ordinal)
    {
    }
}
