namespace Render.Structs.Reading;

/// <summary>
/// The keys a record reads and, for keys that hold records, the shape of those records: what a tool
/// needs to tell a key the player reads from one it silently skips.
/// </summary>
public interface IRecordShape
{
    string RecordName { get; }

    /// <summary>The keys as the record declares them.</summary>
    IReadOnlyCollection<string> Keys { get; }

    /// <summary>The key the player reads for <paramref name="key"/> (matched exactly, then ignoring case), or null.</summary>
    string? Match(string key);

    /// <summary>The records a key holds: one record, a list of them, or a map of names to them; null for plain values.</summary>
    (IRecordShape Shape, RecordNesting Nesting)? Child(string key);
}
