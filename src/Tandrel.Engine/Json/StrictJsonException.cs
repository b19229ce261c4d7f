using Newtonsoft.Json;

namespace Tandrel.Engine.Json;

/// <summary>
/// The text is not JSON as RFC 8259 defines it. Derives from the JSON library's reader error so that
/// every place that already reports a broken document reports this one the same way, line and position
/// included. The message is the reason alone, without the location.
/// </summary>
public sealed class StrictJsonException : JsonReaderException
{
    public StrictJsonException(string reason, int line, int position)
        : base(reason, "", line, position, null)
    {
        Reason = reason;
    }

    /// <summary>What is wrong, e.g. "expected a value, found ','".</summary>
    public string Reason { get; }
}
