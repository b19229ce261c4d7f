using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Tandrel.Engine.Logging;

namespace Render.Apis;

/// <summary>
/// The headers of a request to the service, in this order: the caller's own, then "Content-Type" and
/// "Accept" = "application/json", then, when there is a token, "Authorization" = "Bearer " + token
/// (only encrypted or to this machine). A later header of the same name replaces an earlier one.
/// </summary>
public static class JsonHeaders
{
    /// <summary>Puts the headers on the request, which must carry content (its content headers go there).</summary>
    public static void Apply(HttpRequestMessage request, JObject headers, string token)
    {
        var values = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        var order = new List<string>();
        void Put(string name, string value)
        {
            if (values.TryAdd(name, value))
                order.Add(name);
            else
                values[name] = value;
        }
        foreach (var property in headers.Properties())
            Put(property.Name, property.Value.Type == JTokenType.String ? (string)property.Value! : property.Value.ToString(Formatting.None));
        Put("Content-Type", "application/json");
        Put("Accept", "application/json");
        var uri = request.RequestUri!;
        if (!string.IsNullOrEmpty(token))
        {
            if (Request.MaySendToken(uri))
                Put("Authorization", "Bearer " + token);
            else
                Log.Warning($"The sign-in token is not sent to {uri.Host}: the connection is not encrypted.");
        }
        foreach (var name in order)
        {
            if (!request.Headers.TryAddWithoutValidation(name, values[name]))
            {
                request.Content!.Headers.Remove(name);
                request.Content.Headers.TryAddWithoutValidation(name, values[name]);
            }
        }
    }
}
