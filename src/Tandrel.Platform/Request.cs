using System.Globalization;
using System.Text;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Platform.Data;
using Tandrel.Engine.Assets;
using Tandrel.Engine.Logging;
using Tandrel.Engine.Loop;
using Tandrel.Engine.Media.Textures;
using Tandrel.Engine.Net;
using Tandrel.Engine.Storage;
using JsonText = Render.Utils.JsonText;
using PlayerRequest = Render.Request.Request;

namespace Platform;

/// <summary>
/// The store's HTTP layer. It never fails its callers for a network, service or archive problem: it
/// raises the store's "Message" popup with a notice and gives none. Pictures share the player's
/// on-device cache (the same URL maps to the same file); archives come through the engine's
/// versioned archive cache. Awaited calls go on on the main loop, checked every
/// <see cref="PollMilliseconds"/> of frame time.
/// </summary>
public static class Request
{
    /// <summary>Age limit of cached pictures, in days: the player's loader decides freshness, by the same 7 days.</summary>
    public const int expireDay = 7;

    public const double PollMilliseconds = 33;

    public const string MessagePopup = "Message";

    public const string ArchiveFailureMessage = "failed to load asset bundle (incorrect content, crc mismatch, etc)";

    public const string NotJsonMessage = "The answer is not JSON.";

    public const string NotJsonObjectMessage = "The service's answer is not a JSON object.";

    /// <summary>
    /// Posts the body as indented JSON; the answer when its "code" reads "0", else none after the
    /// failure notice. An HTTP 400 is read as an answer (the service sends its errors with it).
    /// </summary>
    public static async Task<JObject?> Post(string url, JObject? body = null, JObject? headers = null)
    {
        Log.Debug("POST " + url);
        body ??= new JObject();
        var token = SettingsStore.Shared.GetString(Me.TokenKey);
        if (await ExchangeAsync(HttpMethod.Post, url, Encoding.UTF8.GetBytes(body.ToString(Formatting.Indented)), headers, token) is not { } exchange)
            return null;
        var (status, document) = exchange;
        if (document is not JObject answer)
        {
            Log.Debug(NotJsonObjectMessage + " URL:" + url);
            ShowTransportFailure(status, NotJsonObjectMessage);
            return null;
        }
        var code = CodeOf(answer);
        if (code != "0")
        {
            Log.Debug(code + ", URL:" + url);
            Broadcast.Popup.Set(MessagePopup, Notice(answer));
            return null;
        }
        return answer;
    }

    /// <summary>Fetches a JSON document (any kind of value); never sends the sign-in token; "code" is not read.</summary>
    public static async Task<JToken?> GetJson(string url, JObject? headers = null) =>
        (await ExchangeAsync(HttpMethod.Get, url, null, headers, token: ""))?.Document;

    /// <summary>The placeholder picture (the player's).</summary>
    public static Sprite GetEmptySprite() => PlayerRequest.GetEmptySprite();

    /// <summary>
    /// A store picture by its absolute URL, used exactly as given, through the player's loader (its
    /// cache files, its downloads): the placeholder for no URL or an unexpanded template, a fresh cache
    /// file, else a download that is then written to the cache. A bare path is not a store picture: it
    /// gives the placeholder and an error line, and is never looked up under the player's content server
    /// or in a game archive.
    /// </summary>
    public static void LoadSpriteCallback(string? url, Action<Sprite>? callback)
    {
        if (!string.IsNullOrWhiteSpace(url) && !PlayerRequest.IsTemplate(url) && !Http.IsWebAddress(url, out _))
        {
            Log.Error("Cannot connect to destination host, URL:" + url);
            callback?.Invoke(GetEmptySprite());
            return;
        }
        PlayerRequest.LoadSpriteCallback(url, callback);
    }

    /// <summary>The awaitable form of <see cref="LoadSpriteCallback"/>.</summary>
    public static Task<Sprite> LoadSpriteAsync(string? url)
    {
        var done = new TaskCompletionSource<Sprite>(TaskCreationOptions.RunContinuationsAsynchronously);
        LoadSpriteCallback(url, sprite => done.TrySetResult(sprite));
        return done.Task;
    }

    /// <summary>Waits for <see cref="LoadSpriteAsync"/>; the wait does not need the main loop to turn.</summary>
    public static Sprite LoadSprite(string? url) => Task.Run(() => LoadSpriteAsync(url)).GetAwaiter().GetResult();

    public static Task<Sprite> LoadSpriteFromFileAsync(string? path) => PlayerRequest.LoadSpriteFromFileAsync(path);

    /// <summary>Downloads a picture from its own address (no content-server prefix).</summary>
    public static Task<Sprite> LoadSpriteFromRemoteAsync(string url)
    {
        var done = new TaskCompletionSource<Sprite>(TaskCreationOptions.RunContinuationsAsynchronously);
        LoadSpriteFromRemoteCallback(url, sprite => done.TrySetResult(sprite));
        return done.Task;
    }

    /// <summary>Downloads a picture from its own address; a failure delivers the placeholder and logs the error.</summary>
    public static void LoadSpriteFromRemoteCallback(string url, Action<Sprite>? callback)
    {
        if (!Http.IsWebAddress(url, out _))
        {
            // Store pictures have addresses of their own; nothing is put in front of a bare path.
            Log.Error("Cannot connect to destination host, URL:" + url);
            callback?.Invoke(GetEmptySprite());
            return;
        }
        PlayerRequest.LoadSpriteFromRemoteCallback(url, callback);
    }

    public static Task SaveSpriteToFileAsync(string path, Sprite sprite) => PlayerRequest.SaveSpriteToFileAsync(path, sprite);

    /// <summary>
    /// A game archive through the engine's archive cache, by the options "uuid" (the archive's name),
    /// "hash" (its version) and "crc" (unsigned 32-bit decimal; 0 or unreadable means no check). The
    /// opened archive, or none after a failure notice; a cancelled fetch gives none without a notice.
    /// </summary>
    public static async Task<IAssetArchive?> GetArchive(string url, JObject? options,
        IProgress<ArchiveProgress>? progress = null, CancellationToken cancellation = default)
    {
        options ??= new JObject();
        var uuid = JsonText.Of(options["uuid"]);
        var hash = JsonText.Of(options["hash"]);
        var crc = ParseCrc(JsonText.Of(options["crc"]));
        Log.Debug(string.Format(CultureInfo.InvariantCulture, "GetAssetBundle: {0}, uuid={1}, hash={2}, crc={3}", url, uuid, hash, crc));
        var latest = new LatestProgress();
        var fetch = OutsideWork.Track(ArchiveCache.InDataFolder().FetchAsync(url, uuid, ArchiveVersion.Parse(hash), crc, latest, cancellation));
        var reported = (ArchiveProgress?)null;
        await MainLoopWait.UntilDone(fetch, PollMilliseconds, () =>
        {
            var now = latest.Value;
            if (now is not { } value || now == reported)
                return;
            reported = now;
            Log.Debug(value.Fraction.ToString("0.###", CultureInfo.InvariantCulture));
            progress?.Report(value);
        });
        ArchiveFetch result;
        try
        {
            result = await fetch;
        }
        catch (OperationCanceledException) when (cancellation.IsCancellationRequested)
        {
            Log.Debug("GetAssetBundle cancelled, URL:" + url);
            return null;
        }
        if (result.Outcome == ArchiveFetchOutcome.TransportError)
        {
            Log.Debug(result.Error + ", URL:" + url);
            ShowTransportFailure(result.Status, result.Error ?? "");
            return null;
        }
        if (result.FilePath != null)
        {
            try
            {
                return ZipAssetArchive.OpenFile(result.FilePath);
            }
            catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException)
            {
                Log.Error($"The archive {result.FilePath} cannot be opened: {e.Message}");
            }
        }
        ShowTransportFailure(result.Status, ArchiveFailureMessage);
        return null;
    }

    /// <summary>The notice that the Message popup shows for a failure: its text at "payload.errors[0].message".</summary>
    public static JObject Notice(JObject payload) => new() { ["action"] = "show", ["payload"] = payload };

    /// <summary>The payload of a transport failure: the HTTP status (0 when nothing answered) and the error text.</summary>
    public static JObject TransportPayload(int status, string message) => new()
    {
        ["code"] = status,
        ["errors"] = new JArray(new JObject { ["message"] = message }),
    };

    /// <summary>The "crc" option: an unsigned 32-bit decimal number, 0 when it is not one.</summary>
    public static uint ParseCrc(string? text) =>
        uint.TryParse((text ?? "").Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out var crc) ? crc : 0;

    private static void ShowTransportFailure(int status, string message) =>
        Broadcast.Popup.Set(MessagePopup, Notice(TransportPayload(status, message)));

    private static string? CodeOf(JObject answer) =>
        answer["code"] is JValue { Value: not null } value ? Convert.ToString(value.Value, CultureInfo.InvariantCulture) : null;

    /// <summary>
    /// One exchange, awaited on the main loop: the status and the parsed answer, or none after the failure notice. A
    /// status from 200 to 400 is read as an answer (the service sends its errors with a 400).
    /// </summary>
    private static async Task<(int Status, JToken Document)?> ExchangeAsync(HttpMethod method, string url, byte[]? body, JObject? headers, string token)
    {
        var send = OutsideWork.Track(SendAsync(method, url, body, headers ?? new JObject(), token));
        await MainLoopWait.UntilDone(send, PollMilliseconds);
        var (status, text, error) = await send;
        if (error != null)
        {
            Log.Debug(error + ", URL:" + url);
            if (status < 200 || status > 400)
            {
                ShowTransportFailure(status, error);
                return null;
            }
        }
        if (ParseJson(text) is { } document)
            return (status, document);
        Log.Debug(NotJsonMessage + " URL:" + url);
        ShowTransportFailure(status, NotJsonMessage);
        return null;
    }

    private static JToken? ParseJson(string? text)
    {
        if (string.IsNullOrWhiteSpace(text))
            return null;
        try
        {
            return JToken.Parse(text);
        }
        catch (JsonException)
        {
            return null;
        }
    }

    /// <summary>
    /// One HTTP exchange through the process's client: the status (0 when nothing answered), the answer's
    /// text and, for a connection failure or an error status, the error text. The bearer token is sent
    /// only when there is one, and only encrypted or to this machine.
    /// </summary>
    private static async Task<(int Status, string? Text, string? Error)> SendAsync(HttpMethod method, string url, byte[]? body, JObject headers, string token)
    {
        if (!Http.IsWebAddress(url, out var uri))
            return (0, null, "Cannot connect to destination host");
        using var request = new HttpRequestMessage(method, uri) { Content = new ByteArrayContent(body ?? Array.Empty<byte>()) };
        Render.Apis.JsonHeaders.Apply(request, headers, token);
        try
        {
            using var response = await Http.Client.SendAsync(request, HttpCompletionOption.ResponseContentRead).ConfigureAwait(false);
            var text = await response.Content.ReadAsStringAsync().ConfigureAwait(false);
            var status = (int)response.StatusCode;
            var error = response.IsSuccessStatusCode ? null : Http.StatusText(response);
            return (status, text, error);
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or IOException)
        {
            return (0, null, e is TaskCanceledException ? "Request timeout" : e.Message);
        }
    }
}
