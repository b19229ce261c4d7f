using Newtonsoft.Json;

namespace Render.Structs.Reading;

/// <summary>
/// One string per distinct key and per distinct short value of a document. The JSON reader takes its
/// keys from here, so a document with a hundred thousand objects does not allocate a string for every
/// key of every object; short values ("0", "true", "left", "click") repeat just as often, and sharing
/// them keeps the loaded game small. Bounded: past the limit, or for a long text, strings are kept as
/// they come. One table per read, so it is never shared between threads.
/// </summary>
internal sealed class SharedTexts : JsonNameTable
{
    private const int MaxTexts = 16_384;
    private const int MaxKeyLength = 64;
    private const int MaxValueLength = 24;

    private readonly Dictionary<string, string> _texts = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string>.AlternateLookup<ReadOnlySpan<char>> _lookup;

    public SharedTexts()
    {
        _lookup = _texts.GetAlternateLookup<ReadOnlySpan<char>>();
    }

    /// <summary>The key's string, for the JSON reader; null lets the reader make its own.</summary>
    public override string? Get(char[] key, int start, int length)
    {
        var span = key.AsSpan(start, length);
        if (_lookup.TryGetValue(span, out var known))
            return known;
        if (length > MaxKeyLength || _texts.Count >= MaxTexts)
            return null;
        var added = span.ToString();
        _texts.Add(added, added);
        return added;
    }

    /// <summary>The string equal to <paramref name="value"/> that this document already holds, else <paramref name="value"/> itself.</summary>
    public string Share(string value)
    {
        if (value.Length > MaxValueLength)
            return value;
        if (_texts.TryGetValue(value, out var known))
            return known;
        if (_texts.Count < MaxTexts)
            _texts.Add(value, value);
        return value;
    }
}
