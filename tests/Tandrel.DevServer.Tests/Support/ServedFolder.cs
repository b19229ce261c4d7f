using System.Net.Sockets;
using System.Text;

namespace Tandrel.DevServer.Tests.Support;

/// <summary>A content server on a free loopback port over a test's own folder, with a secret file beside it.</summary>
public sealed class ServedFolder : IAsyncLifetime
{
    private readonly TempFolder _outer = new();

    public ServedFolder()
    {
        Content = Path.Combine(_outer.Path, "content");
        Directory.CreateDirectory(Content);
        File.WriteAllText(Path.Combine(_outer.Path, "secret.txt"), "secret");
    }

    /// <summary>The served folder.</summary>
    public string Content { get; }

    /// <summary>The folder that holds it and "secret.txt", which must never be served.</summary>
    public string Outside => _outer.Path;

    public ContentServer Server { get; private set; } = null!;

    public HttpClient Client { get; } = new();

    public string Write(string relativePath, byte[] bytes)
    {
        var path = Path.Combine(Content, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
        return path;
    }

    public async Task InitializeAsync() => Server = await ContentServer.StartAsync(Content, port: 0);

    public async Task DisposeAsync()
    {
        Client.Dispose();
        await Server.DisposeAsync();
        _outer.Dispose();
    }

    /// <summary>
    /// Sends the request line exactly as written (an HTTP client would tidy dot segments away) and
    /// returns the status code.
    /// </summary>
    public async Task<int> RawStatusAsync(string target)
    {
        var uri = new Uri(Server.BaseAddress);
        using var tcp = new TcpClient();
        await tcp.ConnectAsync(uri.Host, uri.Port);
        await using var stream = tcp.GetStream();
        var request = Encoding.ASCII.GetBytes($"GET {target} HTTP/1.1\r\nHost: {uri.Authority}\r\nConnection: close\r\n\r\n");
        await stream.WriteAsync(request);
        using var reader = new StreamReader(stream, Encoding.ASCII);
        var statusLine = await reader.ReadLineAsync() ?? "";
        var parts = statusLine.Split(' ');
        return parts.Length > 1 && int.TryParse(parts[1], out var code) ? code : -1;
    }
}
