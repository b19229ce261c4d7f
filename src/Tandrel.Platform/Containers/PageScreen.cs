using Newtonsoft.Json.Linq;

namespace Platform.Containers;

/// <summary>Reads the page name out of a page payload ({ "page": name }).</summary>
internal static class PageScreen
{
    public static string? NameOf(JObject payload) => payload["page"] is JValue { Type: JTokenType.String } page ? (string?)page : null;

    /// <summary>The page that shows now (a step that waited may find another page there).</summary>
    public static string? Current => NameOf(Data.Broadcast.Page.Payload);
}
