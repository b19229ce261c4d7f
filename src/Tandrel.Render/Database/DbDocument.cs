namespace Render.Database;

/// <summary>
/// A stored document: table name to its rows. Documents are shared by reference: every reader of a
/// name gets the same object, and a change is seen by all before anything is written.
/// </summary>
public sealed class DbDocument : Dictionary<string, List<DbRow>>
{
    public DbDocument()
        : base(StringComparer.Ordinal)
    {
    }
}
