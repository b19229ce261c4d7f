/*
 * Stands in for the GraphQL service by running an HTTP listener on a background task. The
 * constructor starts it, Answer queues replies, and the loop takes one request at a time, records
 * it and sends the next reply. Dispose stops the listener, which ends the loop.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Tandrel.DevServer.Tests.Support;

/// <summary>
/// A scripted service on a free loopback port: it records every request (headers and body) and
/// answers with the next scripted status and text, or "{"code":0,"data":{}}" when the script is empty.
/// </summary>
public sealed class FakeService : IDisposable
{
    private readonly HttpListener _listener = new();
    private readonly ConcurrentQueue<(int Status, string Body)> _script = new();
    private readonly Task _serving;

    public FakeService()
    {
        // Port 0 lets the system choose a free port; the probe must be stopped before the listener
        // can take that port over.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        Url = $"http://127.0.0.1:{port}/graphql";
        _listener.Prefixes.Add($"http://127.0.0.1:{port}/");
        _listener.Start();
        _serving = Task.Run(ServeAsync);
    }

    public string Url { get; }

    public ConcurrentQueue<(Dictionary<string, string> Headers, string Body)> Requests { get; } = new();

    /// <summary>
    /// Replies are used once each, in the order they were queued.
    /// </summary>
    public void Answer(int status, string body) => _script.Enqueue((status, body));

    private async Task ServeAsync()
    {
        while (_listener.IsListening)
        {
            HttpListenerContext context;
            try
            {
                context = await _listener.GetContextAsync();
            }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException)
            {
                // Stopping the listener makes the pending wait throw, so this is the normal way
                // out.
                return;
            }
            using var reader = new StreamReader(context.Request.InputStream, Encoding.UTF8);
            var body = await reader.ReadToEndAsync();
            var headers = context.Request.Headers.AllKeys.Where(k => k != null).ToDictionary(k => k!, k => context.Request.Headers[k]!, StringComparer.OrdinalIgnoreCase);
            // Recorded before the reply is sent, so a caller that has its answer can already find
            // its request here.
            Requests.Enqueue((headers, body));
            var (status, text) = _script.TryDequeue(out var next) ? next : (200, "{\"code\":0,\"data\":{}}");
            var bytes = Encoding.UTF8.GetBytes(text);
            context.Response.StatusCode = status;
            context.Response.ContentType = "application/json";
            await context.Response.OutputStream.WriteAsync(bytes);
            context.Response.Close();
        }
    }

    public void Dispose()
    {
        _listener.Stop();
        _listener.Close();
        _serving.Wait(TimeSpan.FromSeconds(5));
    }
}
