using Newtonsoft.Json.Linq;
using Platform.Store;

namespace Platform.Data;

/// <summary>Sends one GraphQL document to the store's endpoint; a failed request (already shown to the user) reads as an empty object.</summary>
internal static class StoreQuery
{
    public static async Task<JObject> Send(string document, JObject? variables = null)
    {
        var body = new JObject { ["query"] = document, ["variables"] = variables ?? new JObject() };
        return await Request.Post(Main.apiGraphqlUrl, body) ?? new JObject();
    }

    /// <summary>Whether a request failed (its answer was replaced by an empty object).</summary>
    public static bool Failed(JObject answer) => !answer.HasValues;

    public static JArray ArrayAt(JToken root, string path) => root.SelectToken(path) as JArray ?? new JArray();

    public static string StringAt(JToken root, string path) =>
        root.SelectToken(path) is JValue { Type: JTokenType.String } value ? (string)value! : "";
}
