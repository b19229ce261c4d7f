namespace Tandrel.Engine.Net;

/// <summary>
/// The one HTTP client of the process: sockets and connections are pooled across every request, and
/// only http and https addresses are ever sent out.
/// </summary>
public static class Http
{
    private static readonly Lazy<HttpClient> SharedClient = new(() => new HttpClient(new SocketsHttpHandler
    {
        PooledConnectionLifetime = TimeSpan.FromMinutes(5),
        AutomaticDecompression = System.Net.DecompressionMethods.All,
    })
    {
        Timeout = TimeSpan.FromSeconds(30),
    });

    public static HttpClient Client => SharedClient.Value;

    /// <summary>True for an absolute http or https address; anything else is never requested.</summary>
    public static bool IsWebAddress(string url, out Uri? uri) =>
        Uri.TryCreate(url, UriKind.Absolute, out uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps);

    /// <summary>
    /// Downloads the body of a GET. A connection failure, an address that is not http(s) or an error
    /// status gives the error text (for a status, as "HTTP/1.1 404 Not Found") and no bytes.
    /// </summary>
    public static Task<(byte[]? Body, string? Error)> GetBytesAsync(string url, CancellationToken cancellation = default) =>
        Loop.OutsideWork.Track(GetBytesCoreAsync(url, cancellation));

    private static async Task<(byte[]? Body, string? Error)> GetBytesCoreAsync(string url, CancellationToken cancellation)
    {
        if (!IsWebAddress(url, out var uri))
            return (null, "Cannot connect to destination host");
        try
        {
            using var response = await Client.GetAsync(uri, HttpCompletionOption.ResponseContentRead, cancellation).ConfigureAwait(false);
            if (!response.IsSuccessStatusCode)
                return (null, StatusText(response));
            return (await response.Content.ReadAsByteArrayAsync(cancellation).ConfigureAwait(false), null);
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or IOException)
        {
            return (null, e is TaskCanceledException && !cancellation.IsCancellationRequested ? "Request timeout" : e.Message);
        }
    }

    /// <summary>The error text of an answer's status, such as "HTTP/1.1 404 Not Found".</summary>
    public static string StatusText(HttpResponseMessage response) =>
        $"HTTP/{response.Version.ToString(2)} {(int)response.StatusCode} {response.ReasonPhrase}".TrimEnd();
}
