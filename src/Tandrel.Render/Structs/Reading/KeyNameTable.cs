using Newtonsoft.Json;

namespace Render.Structs.Reading;

/// <summary>
/// Hands the JSON reader one string per distinct key, so a document with a hundred thousand objects
/// does not allocate a string for every key of every object. Bounded: past the limit, or for a long
/// key, the reader makes its own string as usual. One table per read, so it is never shared between threads.
/// </summary>
internal sealed class KeyNameTable : JsonNameTable
{
    private const int MaxKeys = 4096;
    private const int MaxKeyLength = 64;

    private readonly Dictionary<string, string> _keys = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string>.AlternateLookup<ReadOnlySpan<char>> _lookup;

    public KeyNameTable()
    {
        _lookup = _keys.GetAlternateLookup<ReadOnlySpan<char>>();
    }

    public override string? Get(char[] key, int start, int length)
    {
        var span = key.AsSpan(start, length);
        if (_lookup.TryGetValue(span, out var known))
            return known;
        if (length > MaxKeyLength || _keys.Count >= MaxKeys)
            return null;
        var added = span.ToString();
        _keys.Add(added, added);
        return added;
    }
}
