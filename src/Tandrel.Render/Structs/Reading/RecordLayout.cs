using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Render.Structs.Reading;

/// <summary>
/// The keys of one record type and how each is read. Built once per type as a table of one line per
/// field, so the reading rules (exact key first, then ignoring case; null like absent for texts, lists,
/// maps and free values) live here and nowhere else.
/// </summary>
public sealed class RecordLayout<T> : IRecordShape
    where T : struct, IDocumentRecord<T>
{
    public delegate void Setter<in TValue>(ref T record, TValue value);

    /// <summary>The place of a field inside the record, so a nested record is read where it lives.</summary>
    public delegate ref TValue Accessor<TValue>(ref T record);

    private readonly Func<T> _create;
    private readonly bool _hasDefaults;
    private readonly List<Field> _fields = new();
    private readonly Dictionary<string, int> _exact = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> _ignoringCase = new(StringComparer.OrdinalIgnoreCase);

    /// <param name="recordName">The record's name in error messages ("Scene").</param>
    /// <param name="create">The record as read from an empty object: its defaults.</param>
    public RecordLayout(string recordName, Func<T>? create = null)
    {
        RecordName = recordName;
        _create = create ?? (static () => default);
        _hasDefaults = create != null;
    }

    public string RecordName { get; }

    public IReadOnlyCollection<string> Keys => _exact.Keys;

    public string? Match(string key) =>
        _exact.TryGetValue(key, out var index) || _ignoringCase.TryGetValue(key, out index) ? _fields[index].Key : null;

    public (IRecordShape Shape, RecordNesting Nesting)? Child(string key) =>
        Match(key) is { } found && _fields[_exact[found]] is { ChildShape: { } shape } field ? (shape(), field.Nesting) : null;

    /// <summary>The record as an empty JSON object reads: every field empty except the defaults.</summary>
    public T CreateEmpty() => _create();

    /// <summary>Whether an empty object reads as something other than all zeros.</summary>
    internal bool HasDefaults => _hasDefaults;

    /// <summary>Sets <paramref name="record"/> to the record as an empty object reads; without defaults that is all zeros, which costs no copy.</summary>
    internal void Clear(ref T record)
    {
        if (_hasDefaults)
            record = _create();
        else
            record = default;
    }

    public RecordLayout<T> Text(string key, Setter<string?> set) =>
        Add(new FieldOf<string?>(key, this, set, static (r, label) => r.Text(label.Field), nullIsAbsent: true));

    public RecordLayout<T> Int(string key, Setter<int> set) =>
        Add(new FieldOf<int>(key, this, set, static (r, label) => r.Int32(label.Field), nullIsAbsent: false));

    public RecordLayout<T> Float(string key, Setter<float> set) =>
        Add(new FieldOf<float>(key, this, set, static (r, label) => r.Float32(label.Field), nullIsAbsent: false));

    public RecordLayout<T> Bool(string key, Setter<bool> set) =>
        Add(new FieldOf<bool>(key, this, set, static (r, label) => r.Boolean(label.Field), nullIsAbsent: false));

    /// <summary>A free JSON value of any kind.</summary>
    public RecordLayout<T> Json(string key, Setter<JToken?> set) =>
        Add(new FieldOf<JToken?>(key, this, set, static (r, _) => r.FreeValue(), nullIsAbsent: true));

    public RecordLayout<T> Record<TField>(string key, Setter<TField> set)
        where TField : struct, IDocumentRecord<TField> =>
        Add(new FieldOf<TField>(key, this, set, static (r, label) =>
        {
            if (r.Token != JsonToken.StartObject)
                throw r.Mismatch($"an object ({TField.Layout.RecordName})", label.Field);
            return TField.Layout.ReadObject(r);
        }, nullIsAbsent: false) { ChildShape = static () => TField.Layout, Nesting = RecordNesting.One });

    /// <summary>A nested record read in place: for large or often present records, which would otherwise be copied twice.</summary>
    public RecordLayout<T> Record<TField>(string key, Accessor<TField> field)
        where TField : struct, IDocumentRecord<TField> =>
        Add(new RecordField<TField>(key, this, field) { ChildShape = static () => TField.Layout, Nesting = RecordNesting.One });

    public RecordLayout<T> Texts(string key, Setter<List<string?>?> set) =>
        Add(new FieldOf<List<string?>?>(key, this, set, static (r, label) => ReadList(r, label, "a string", static (r2, l2) => r2.Text(l2.EachItem)), nullIsAbsent: true));

    public RecordLayout<T> Floats(string key, Setter<List<float>?> set) =>
        Add(new FieldOf<List<float>?>(key, this, set, static (r, label) => ReadList(r, label, "a number", static (r2, l2) => r2.Float32(l2.EachItem)), nullIsAbsent: true));

    public RecordLayout<T> Records<TField>(string key, Setter<List<TField>?> set)
        where TField : struct, IDocumentRecord<TField> =>
        Add(new FieldOf<List<TField>?>(key, this, set, static (r, label) => r.ReadRecordList<TField>(label.Field), nullIsAbsent: true) { ChildShape = static () => TField.Layout, Nesting = RecordNesting.List });

    /// <summary>A map from name to free JSON value; a null member stays in the map as a null token.</summary>
    public RecordLayout<T> JsonMap(string key, Setter<Dictionary<string, JToken>?> set) =>
        Add(new FieldOf<Dictionary<string, JToken>?>(key, this, set, static (r, label) => ReadMap(r, label.Field, static r2 => r2.FreeValue()), nullIsAbsent: true));

    public RecordLayout<T> RecordMap<TField>(string key, Setter<Dictionary<string, TField>?> set)
        where TField : struct, IDocumentRecord<TField> =>
        Add(new FieldOf<Dictionary<string, TField>?>(key, this, set, static (r, label) =>
        {
            if (r.Token != JsonToken.StartObject)
                throw r.Mismatch("an object", label.Field);
            var map = new Dictionary<string, TField>(StringComparer.Ordinal);
            while (true)
            {
                r.Advance();
                if (r.Token == JsonToken.EndObject)
                    return map;
                var name = (string)r.Value!;
                r.Advance();
                if (r.Token != JsonToken.StartObject)
                    throw r.Mismatch($"an object ({TField.Layout.RecordName})", label.EachValue);
                // A repeated key keeps its first position and takes the last value, as the JSON library does.
                map[name] = TField.Layout.ReadObject(r);
            }
        }, nullIsAbsent: true) { ChildShape = static () => TField.Layout, Nesting = RecordNesting.Map });

    /// <summary>A list of maps from name to free JSON value (rows of a table).</summary>
    public RecordLayout<T> JsonMaps(string key, Setter<List<Dictionary<string, JToken>>?> set) =>
        Add(new FieldOf<List<Dictionary<string, JToken>>?>(key, this, set, static (r, label) =>
            ReadList(r, label, "an object", static (r2, l2) => ReadMap(r2, l2.EachItem, static r3 => r3.FreeValue()), allowObjects: true), nullIsAbsent: true));

    /// <summary>A list of free JSON values.</summary>
    public RecordLayout<T> JsonList(string key, Setter<List<JToken>?> set) =>
        Add(new FieldOf<List<JToken>?>(key, this, set, static (r, label) => ReadList(r, label, "a value", static (r2, _) => r2.FreeValue(), allowObjects: true), nullIsAbsent: true));

    /// <summary>Reads the object at the current token (which is its start) up to and including its end.</summary>
    internal T ReadObject(DocumentReader reader)
    {
        var record = _create();
        ReadObject(reader, ref record);
        return record;
    }

    /// <summary>
    /// Reads the object at the current token into <paramref name="record"/>, which holds the record's
    /// defaults (<see cref="CreateEmpty"/>); reading in place spares the copies of a large record.
    /// </summary>
    internal void ReadObject(DocumentReader reader, ref T record)
    {
        // Keys that matched a field exactly: a later key that only matches ignoring case does not overwrite them.
        ulong exactlySet = 0;
        while (true)
        {
            reader.Advance();
            if (reader.Token == JsonToken.EndObject)
                return;
            var key = (string)reader.Value!;
            reader.Advance();
            if (_exact.TryGetValue(key, out var index))
            {
                // A null that reads like an absent key leaves room for a variant in another letter case.
                if (_fields[index].Read(ref record, reader))
                    exactlySet |= 1UL << index;
            }
            else if (_ignoringCase.TryGetValue(key, out index) && (exactlySet & (1UL << index)) == 0)
            {
                _fields[index].Read(ref record, reader);
            }
            else
            {
                reader.SkipValue();
            }
        }
    }

    private RecordLayout<T> Add(Field field)
    {
        if (_fields.Count == 64)
            throw new InvalidOperationException($"{RecordName} has more fields than a layout can track");
        _exact.Add(field.Key, _fields.Count);
        _ignoringCase.TryAdd(field.Key, _fields.Count);
        _fields.Add(field);
        return this;
    }

    private static List<TItem> ReadList<TItem>(DocumentReader reader, FieldLabel label, string itemKind, Func<DocumentReader, FieldLabel, TItem> readItem, bool allowObjects = false)
    {
        if (reader.Token != JsonToken.StartArray)
            throw reader.Mismatch("a list", label.Field);
        var items = new ListBuilder<TItem>();
        try
        {
            while (true)
            {
                reader.Advance();
                if (reader.Token == JsonToken.EndArray)
                    return items.ToList();
                if (!allowObjects && reader.Token is JsonToken.StartObject or JsonToken.StartArray)
                    throw reader.Mismatch(itemKind, label.EachItem);
                items.Add(readItem(reader, label));
            }
        }
        finally
        {
            items.Dispose();
        }
    }

    private static Dictionary<string, JToken> ReadMap(DocumentReader reader, string label, Func<DocumentReader, JToken> readValue)
    {
        if (reader.Token != JsonToken.StartObject)
            throw reader.Mismatch("an object", label);
        var map = new Dictionary<string, JToken>(StringComparer.Ordinal);
        while (true)
        {
            reader.Advance();
            if (reader.Token == JsonToken.EndObject)
                return map;
            var key = (string)reader.Value!;
            reader.Advance();
            // A repeated key keeps its first position and takes the last value, as the JSON library does.
            map[key] = readValue(reader);
        }
    }

    private abstract class Field(string key)
    {
        public string Key { get; } = key;

        /// <summary>
        /// The layout of the records this field holds, for tools that compare a document with its layout;
        /// asked for late, as records that hold their own kind are still making their layout here.
        /// </summary>
        public Func<IRecordShape>? ChildShape { get; init; }

        public RecordNesting Nesting { get; init; }

        /// <summary>Reads the value at the current token; false when it was a null that reads like an absent key.</summary>
        public abstract bool Read(ref T record, DocumentReader reader);
    }

    private sealed class FieldOf<TValue>(
        string key,
        RecordLayout<T> owner,
        Setter<TValue> set,
        Func<DocumentReader, FieldLabel, TValue> read,
        bool nullIsAbsent) : Field(key)
    {
        private readonly FieldLabel _label = new(owner.RecordName + "." + key);

        public override bool Read(ref T record, DocumentReader reader)
        {
            if (reader.Token is JsonToken.Null or JsonToken.Undefined)
            {
                if (nullIsAbsent)
                    return false;
                throw reader.Mismatch(KindOf(), _label.Field);
            }
            set(ref record, read(reader, _label));
            return true;
        }

        private static string KindOf() =>
            typeof(TValue) == typeof(int) ? "a whole number"
            : typeof(TValue) == typeof(float) ? "a number"
            : typeof(TValue) == typeof(bool) ? "true or false"
            : "an object";
    }

    private sealed class RecordField<TField>(string key, RecordLayout<T> owner, Accessor<TField> field) : Field(key)
        where TField : struct, IDocumentRecord<TField>
    {
        private readonly string _label = owner.RecordName + "." + key;

        public override bool Read(ref T record, DocumentReader reader)
        {
            if (reader.Token is JsonToken.Null or JsonToken.Undefined)
                throw reader.Mismatch("an object", _label);
            if (reader.Token != JsonToken.StartObject)
                throw reader.Mismatch($"an object ({TField.Layout.RecordName})", _label);
            // A repeated key replaces the record it read before, as with every other field.
            ref var target = ref field(ref record);
            TField.Layout.Clear(ref target);
            TField.Layout.ReadObject(reader, ref target);
            return true;
        }
    }
}
