using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Tandrel.Engine.Json;

/// <summary>
/// The one place that says how the player reads JSON: every game document and every file it stores
/// goes through a <see cref="StrictJsonTextReader"/>, so what is not RFC 8259 JSON is refused with the
/// line and position of its first fault instead of being read as something else.
/// </summary>
public static class StrictJson
{
    /// <summary>
    /// A JSON reader over <paramref name="text"/> that refuses what is not JSON; dates stay text. The
    /// checking reader is handed back for its notes (comments and trailing commas a lenient read let
    /// through). Neither reader closes <paramref name="text"/>.
    /// </summary>
    public static JsonTextReader CreateReader(TextReader text, StrictJsonOptions options, out StrictJsonTextReader checker)
    {
        checker = new StrictJsonTextReader(text, options);
        return new JsonTextReader(checker)
        {
            DateParseHandling = DateParseHandling.None,
            FloatParseHandling = FloatParseHandling.Double,
            CloseInput = false,
        };
    }

    /// <summary>Reads one stored JSON value, strictly; nothing but white space may follow it.</summary>
    /// <exception cref="JsonReaderException">The text is not one JSON value (a <see cref="StrictJsonException"/> for what the JSON library would let through).</exception>
    public static JToken Parse(string text, int maxDepth = 256)
    {
        using var json = CreateReader(new StringReader(text), StrictJsonOptions.Stored, out var checker);
        json.MaxDepth = maxDepth;
        var token = JToken.ReadFrom(json, new JsonLoadSettings { LineInfoHandling = LineInfoHandling.Ignore });
        checker.CheckToEnd();
        return token;
    }
}
