using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Tandrel.Engine.Json;

namespace Render.Structs.Reading;

/// <summary>
/// Reads records straight from the JSON token stream, without building a JSON tree first, and turns
/// every mismatch into one <see cref="DocumentReadException"/> that names the place and the field.
/// Keys match the record's fields exactly first, then ignoring letter case; unknown keys are skipped.
/// </summary>
public sealed partial class DocumentReader
{
    /// <summary>The nesting limit of the player's stored files, so that whatever a game holds can be saved and read back.</summary>
    private const int MaxNesting = Tandrel.Engine.Storage.StoredJson.DocumentMaxDepth;

    private static readonly JsonLoadSettings FreeValueSettings = new()
    {
        LineInfoHandling = LineInfoHandling.Ignore,
        CommentHandling = CommentHandling.Ignore,
    };

    private readonly JsonReader _json;
    private readonly string _fileName;
    private readonly SharedTexts? _texts;

    private DocumentReader(JsonReader json, string fileName, SharedTexts? texts = null)
    {
        _json = json;
        _fileName = fileName;
        _texts = texts;
    }

    /// <summary>Reads one record from JSON text; <paramref name="fileName"/> is used in error messages.</summary>
    public static T Read<T>(TextReader text, string fileName)
        where T : struct, IDocumentRecord<T> =>
        Read<T>(text, fileName, out _);

    /// <summary>
    /// Reads one record from JSON text that must be RFC 8259 JSON, except that comments and trailing
    /// commas pass; the notes of <paramref name="checker"/> say where they stood.
    /// </summary>
    public static T Read<T>(TextReader text, string fileName, out StrictJsonTextReader checker)
        where T : struct, IDocumentRecord<T>
    {
        using var json = StrictJson.CreateReader(text, StrictJsonOptions.GameDocument, out checker);
        json.MaxDepth = MaxNesting;
        var texts = new SharedTexts();
        json.PropertyNameTable = texts;
        return new DocumentReader(json, fileName, texts).ReadDocument<T>();
    }

    /// <summary>Reads one record from a JSON value that was parsed elsewhere (a service reply, a database row).</summary>
    public static T Read<T>(JToken token)
        where T : struct, IDocumentRecord<T>
    {
        using var json = new JTokenReader(token) { DateParseHandling = DateParseHandling.None, MaxDepth = MaxNesting };
        return new DocumentReader(json, "").ReadDocument<T>();
    }

    /// <summary>Reads a list of records from a JSON array value.</summary>
    public static List<T> ReadList<T>(JToken token, string what)
        where T : struct, IDocumentRecord<T>
    {
        using var json = new JTokenReader(token) { DateParseHandling = DateParseHandling.None, MaxDepth = MaxNesting };
        var reader = new DocumentReader(json, "");
        reader.Advance();
        return reader.ReadRecordList<T>(what);
    }

    internal JsonToken Token => _json.TokenType;

    internal object? Value => _json.Value;

    private T ReadDocument<T>()
        where T : struct, IDocumentRecord<T>
    {
        if (!TryAdvance())
            throw Error("the document is empty");
        if (_json.TokenType != JsonToken.StartObject)
            throw Mismatch("an object", "the document");
        var record = T.Layout.CreateEmpty();
        T.Layout.ReadObject(this, ref record);
        // A second value after the document is a broken file, not something to ignore.
        if (TryAdvance())
            throw Error("not valid JSON: more content follows the end of the document");
        return record;
    }

    /// <summary>Moves to the next token; the document must not end here.</summary>
    internal void Advance()
    {
        if (!TryAdvance())
            throw Error("not valid JSON: the document ends before all objects and lists are closed");
    }

    private bool TryAdvance()
    {
        try
        {
            do
            {
                if (!_json.Read())
                    return false;
            }
            while (_json.TokenType == JsonToken.Comment);
            return true;
        }
        catch (JsonReaderException e)
        {
            throw new DocumentReadException(_fileName, e.LineNumber, e.LinePosition, "not valid JSON: " + WithoutLocation(e.Message), e.Path ?? "");
        }
    }

    /// <summary>Skips the value at the current token (the whole object or list when it starts one).</summary>
    internal void SkipValue()
    {
        if (_json.TokenType is not (JsonToken.StartObject or JsonToken.StartArray or JsonToken.StartConstructor))
            return;
        var depth = _json.Depth;
        do
            Advance();
        while (_json.Depth > depth || _json.TokenType is not (JsonToken.EndObject or JsonToken.EndArray or JsonToken.EndConstructor));
    }

    internal string? Text(string field) => _json.TokenType switch
    {
        JsonToken.String => _texts == null || _json.Value is not string text ? (string?)_json.Value : _texts.Share(text),
        JsonToken.Null or JsonToken.Undefined => null,
        JsonToken.Integer or JsonToken.Float or JsonToken.Boolean or JsonToken.Date => ScalarText(_json.Value),
        _ => throw Mismatch("a string", field),
    };

    internal int Int32(string field)
    {
        switch (_json.TokenType)
        {
            case JsonToken.Integer when WholeNumber(_json.Value) is { } l && l is >= int.MinValue and <= int.MaxValue:
                return (int)l;
            case JsonToken.Float when RealNumber(_json.Value) is { } d && Math.Floor(d) == d && d is >= int.MinValue and <= int.MaxValue:
                return (int)d;
            case JsonToken.String when int.TryParse(((string?)_json.Value)?.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var parsed):
                return parsed;
            default:
                throw Mismatch("a whole number", field);
        }
    }

    internal float Float32(string field)
    {
        switch (_json.TokenType)
        {
            case JsonToken.Integer when WholeNumber(_json.Value) is { } l:
                return l;
            case JsonToken.Integer when _json.Value is BigInteger b:
                return (float)b;
            case JsonToken.Float when RealNumber(_json.Value) is { } d:
                return (float)d;
            case JsonToken.String when float.TryParse(((string?)_json.Value)?.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out var parsed):
                return parsed;
            default:
                throw Mismatch("a number", field);
        }
    }

    // A document read from text holds whole numbers as long and others as double; values built in memory
    // (a database row, a record turned into JSON) may hold any of the smaller types.
    private static long? WholeNumber(object? value) => value switch
    {
        long l => l,
        int i => i,
        short s => s,
        byte b => b,
        uint u => u,
        sbyte sb => sb,
        ushort us => us,
        _ => null,
    };

    private static double? RealNumber(object? value) => value switch
    {
        double d => d,
        float f => f,
        decimal m => (double)m,
        _ => null,
    };

    internal bool Boolean(string field)
    {
        switch (_json.TokenType)
        {
            case JsonToken.Boolean:
                return (bool)_json.Value!;
            case JsonToken.Integer when WholeNumber(_json.Value) is { } l:
                return l != 0;
            case JsonToken.String when bool.TryParse(((string?)_json.Value)?.Trim(), out var parsed):
                return parsed;
            default:
                throw Mismatch("true or false", field);
        }
    }

    /// <summary>A free JSON value; a JSON null stays a null token (callers that treat null as absent check first).</summary>
    internal JToken FreeValue()
    {
        try
        {
            return JToken.ReadFrom(_json, FreeValueSettings);
        }
        catch (JsonReaderException e)
        {
            throw new DocumentReadException(_fileName, e.LineNumber, e.LinePosition, "not valid JSON: " + WithoutLocation(e.Message), e.Path ?? "");
        }
    }

    internal List<T> ReadRecordList<T>(string field)
        where T : struct, IDocumentRecord<T>
    {
        if (_json.TokenType != JsonToken.StartArray)
            throw Mismatch("a list", field);
        var layout = T.Layout;
        var items = new ListBuilder<T>();
        try
        {
            while (true)
            {
                Advance();
                if (_json.TokenType == JsonToken.EndArray)
                    return items.ToList();
                if (_json.TokenType != JsonToken.StartObject)
                    throw Mismatch($"an object ({layout.RecordName})", "each item of " + field);
                // A fresh slot holds zeros already: only defaults need writing.
                ref var item = ref items.AddSlot();
                if (layout.HasDefaults)
                    item = layout.CreateEmpty();
                layout.ReadObject(this, ref item);
            }
        }
        finally
        {
            items.Dispose();
        }
    }

    internal DocumentReadException Mismatch(string expected, string field) =>
        Error($"expected {expected} for {field}, found {Found()}");

    internal DocumentReadException Error(string reason)
    {
        var info = _json as IJsonLineInfo;
        var hasInfo = info?.HasLineInfo() == true;
        return new DocumentReadException(_fileName, hasInfo ? info!.LineNumber : 0, hasInfo ? info!.LinePosition : 0, reason, _json.Path);
    }

    private string Found() => _json.TokenType switch
    {
        JsonToken.StartObject => "an object",
        JsonToken.StartArray => "a list",
        JsonToken.String => "the text " + Quote((string?)_json.Value ?? ""),
        JsonToken.Integer or JsonToken.Float => "the number " + ScalarText(_json.Value),
        JsonToken.Boolean => (bool)_json.Value! ? "true" : "false",
        JsonToken.Null or JsonToken.Undefined => "null",
        JsonToken.EndObject => "the end of an object",
        JsonToken.EndArray => "the end of a list",
        var other => other.ToString(),
    };

    private static string Quote(string text) =>
        "\"" + (text.Length > 40 ? text[..40] + "..." : text) + "\"";

    private static string? ScalarText(object? value) => value switch
    {
        null => null,
        string s => s,
        bool b => b ? "true" : "false",
        double d => d.ToString("R", CultureInfo.InvariantCulture),
        float f => f.ToString("R", CultureInfo.InvariantCulture),
        DateTime t => t.ToString("yyyy-MM-ddTHH:mm:ss.FFFFFFFK", CultureInfo.InvariantCulture),
        DateTimeOffset t => t.ToString("yyyy-MM-ddTHH:mm:ss.FFFFFFFK", CultureInfo.InvariantCulture),
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        var other => other.ToString(),
    };

    /// <summary>The JSON library appends "Path '…', line …, position …." to its messages; we say that ourselves.</summary>
    private static string WithoutLocation(string message) => LocationSuffix().Replace(message, "").TrimEnd();

    [GeneratedRegex(@"\s*Path '[^']*'(, line \d+, position \d+)?\.\s*$")]
    private static partial Regex LocationSuffix();
}
