using System.Net;
using System.Text;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Tandrel.Engine.Logging;
using Tandrel.Engine.Net;
using Tandrel.Engine.Storage;

namespace Render.Apis;

/// <summary>
/// The player's client of the GraphQL service: posts documents as JSON, picks an endpoint (the
/// production one on "steam", else one drawn from the fallback pool, which never refills), moves to
/// another when one cannot be reached, attaches the signed-in user's bearer token and turns answers
/// whose "code" is not "0" into failures carrying the service's message.
/// </summary>
public static partial class Request
{
    public const string SteamPlatform = "steam";
    public static readonly TimeSpan Timeout = TimeSpan.FromSeconds(5);

    /// <summary>Replaces the endpoints and refills the pool (a host configured by hand; tests).</summary>
    public static void UseEndpoints(ApiEndpoints endpoints, Random? random = null, Func<DateTimeOffset>? utcNow = null)
    {
        var state = State;
        state.Use(endpoints);
        state.Random = random ?? Random.Shared;
        if (utcNow != null)
            state.UtcNow = utcNow;
    }

    private static ApiState State => ApiState.Current;

    /// <summary>How many fallback endpoints are left to draw.</summary>
    public static int RemainingEndpoints => State.Urls.Count;

    /// <summary>The endpoint of the next request, or null when the pool is used up.</summary>
    public static string? GetApiUrl()
    {
        var state = State;
        if (Render.App.App.platformName == SteamPlatform)
            return state.DefaultUrl;
        if (state.Urls.Count == 0)
        {
            Log.Error("no urls");
            return null;
        }
        var index = state.Random.Next(state.Urls.Count);
        var url = state.Urls[index];
        state.Urls.RemoveAt(index);
        return url;
    }

    public static Task<JObject> GraphqlApiAsync(JObject? body, JObject? headers) => PostAsync(null, body, headers);

    /// <summary>Posts the body and completes with the whole answer when its "code" reads "0".</summary>
    public static async Task<JObject> PostAsync(string? url, JObject? body, JObject? headers)
    {
        var token = SettingsStore.Shared.GetString("token");
        url ??= GetApiUrl();
        body ??= new JObject();
        headers ??= new JObject();
        if (url == null)
            throw new ApiException("no urls");
        Log.Debug("POST " + url);
        var (status, text, error) = await SendAsync(url, body, headers, token);
        if (error != null)
        {
            Log.Error(error + ", URL:" + url);
            if (status < 200 || status > 400)
            {
                if (Render.App.App.platformName == SteamPlatform || State.Urls.Count == 0)
                    throw new ApiException(error);
                return await PostAsync(null, body, headers);
            }
        }
        JObject answer;
        try
        {
            answer = JToken.Parse(text ?? "") as JObject ?? throw new ApiException("The service's answer is not a JSON object.");
        }
        catch (JsonException)
        {
            throw new ApiException("The service's answer is not a JSON object.");
        }
        var code = answer["code"] is JValue { Value: not null } value ? Convert.ToString(value.Value, System.Globalization.CultureInfo.InvariantCulture) : null;
        if (code == "0")
            return answer;
        Log.Error(string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}, URL:{1}, response {2}", code, url, SecretText.WithoutTokens(text ?? "")));
        throw new ApiException(answer.SelectToken("errors[0].message") is JValue { Value: not null } message
            ? Convert.ToString(message.Value, System.Globalization.CultureInfo.InvariantCulture) ?? ""
            : "");
    }

    /// <summary>
    /// One POST with the time-out. Gives the status (0 when nothing answered), the answer's text and,
    /// for a connection failure or an error status, the error text.
    /// </summary>
    private static async Task<(int Status, string? Text, string? Error)> SendAsync(string url, JObject body, JObject headers, string token)
    {
        if (!Http.IsWebAddress(url, out var uri))
            return (0, null, "Cannot connect to destination host");
        using var request = new HttpRequestMessage(HttpMethod.Post, uri)
        {
            Content = new ByteArrayContent(Encoding.UTF8.GetBytes(body.ToString(Formatting.Indented))),
        };
        JsonHeaders.Apply(request, headers, token);
        using var timeout = new CancellationTokenSource(Timeout);
        try
        {
            using var response = await Http.Client.SendAsync(request, HttpCompletionOption.ResponseContentRead, timeout.Token);
            var text = await response.Content.ReadAsStringAsync(timeout.Token);
            var status = (int)response.StatusCode;
            var error = response.IsSuccessStatusCode ? null : $"HTTP/{response.Version.ToString(2)} {status} {response.ReasonPhrase}".TrimEnd();
            return (status, text, error);
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or IOException)
        {
            return (0, null, e is TaskCanceledException ? "Request timeout" : e.Message);
        }
    }

    /// <summary>The bearer token travels only encrypted, or to this machine.</summary>
    public static bool MaySendToken(Uri uri) =>
        uri.Scheme == Uri.UriSchemeHttps || uri.IsLoopback || IPAddress.TryParse(uri.Host.Trim('[', ']'), out var ip) && IPAddress.IsLoopback(ip);
}
