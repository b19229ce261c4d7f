namespace Render.Structs.Reading;

/// <summary>
/// A document that is not valid JSON or whose values do not fit the record fields. The message is
/// written for the author of the document: where (file, line, position) and what was expected.
/// </summary>
public sealed class DocumentReadException : Exception
{
    public DocumentReadException(string fileName, int line, int position, string reason, string jsonPath)
        : base(Compose(fileName, line, position, reason, jsonPath))
    {
        FileName = fileName;
        Line = line;
        Position = position;
        Reason = reason;
        JsonPath = jsonPath;
    }

    public string FileName { get; }

    /// <summary>1-based line of the offending value; 0 when the source carries no line information.</summary>
    public int Line { get; }

    /// <summary>1-based position in the line, as the JSON reader counts it (the end of a scalar value, the bracket of an object or array).</summary>
    public int Position { get; }

    /// <summary>What went wrong, without the location, e.g. "expected a string for Scene.uuid, found an object".</summary>
    public string Reason { get; }

    /// <summary>Where in the document, e.g. "scenes[3].uuid".</summary>
    public string JsonPath { get; }

    private static string Compose(string fileName, int line, int position, string reason, string jsonPath)
    {
        var where = fileName;
        if (line > 0)
            where = (where.Length > 0 ? where + " " : "") + $"line {line}, position {position}";
        var text = where.Length > 0 ? $"{where}: {reason}" : reason;
        return jsonPath.Length > 0 ? $"{text} (at {jsonPath})" : text;
    }
}
