using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Tandrel.Engine.Tests.Assets;

/// <summary>
/// A tiny HTTP server on a free loopback port that answers every GET with the body set last. It can
/// cut the body short (announcing the whole length, then closing) or hold it after the first bytes
/// until released, and counts the requests it got.
/// </summary>
public sealed class ArchiveServer : IDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource _stop = new();
    private readonly Task _serving;
    private int _requests;

    public ArchiveServer()
    {
        _listener.Start();
        Url = $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}/game.ab";
        _serving = Task.Run(ServeAsync);
    }

    public string Url { get; }

    public int Requests => Volatile.Read(ref _requests);

    public byte[] Body { get; set; } = Array.Empty<byte>();

    public int Status { get; set; } = 200;

    /// <summary>When set, only this many bytes of the body are sent before the connection closes.</summary>
    public int? CutAfter { get; set; }

    /// <summary>When set, the server sends this many bytes, then waits for <see cref="Release"/>.</summary>
    public int? HoldAfter { get; set; }

    /// <summary>Completes once a held answer has sent its first bytes.</summary>
    public TaskCompletionSource Holding { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);

    private readonly TaskCompletionSource _released = new(TaskCreationOptions.RunContinuationsAsynchronously);

    public void Release() => _released.TrySetResult();

    private async Task ServeAsync()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await _listener.AcceptTcpClientAsync(_stop.Token);
            }
            catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException)
            {
                return;
            }
            _ = Task.Run(() => AnswerAsync(client));
        }
    }

    private async Task AnswerAsync(TcpClient client)
    {
        using (client)
        {
            try
            {
                var stream = client.GetStream();
                await ReadRequestAsync(stream);
                Interlocked.Increment(ref _requests);
                var body = Body;
                var head = $"HTTP/1.1 {Status} {(Status == 200 ? "OK" : "Error")}\r\nContent-Length: {body.Length}\r\nContent-Type: application/octet-stream\r\nConnection: close\r\n\r\n";
                await stream.WriteAsync(Encoding.ASCII.GetBytes(head));
                if (HoldAfter is { } held)
                {
                    await stream.WriteAsync(body.AsMemory(0, Math.Min(held, body.Length)));
                    await stream.FlushAsync();
                    Holding.TrySetResult();
                    await Task.WhenAny(_released.Task, Task.Delay(Timeout.Infinite, _stop.Token));
                    await stream.WriteAsync(body.AsMemory(Math.Min(held, body.Length)));
                    return;
                }
                await stream.WriteAsync(body.AsMemory(0, Math.Min(CutAfter ?? body.Length, body.Length)));
            }
            catch (Exception e) when (e is IOException or SocketException or OperationCanceledException or ObjectDisposedException)
            {
                // The client went away (a cancelled download).
            }
        }
    }

    private static async Task ReadRequestAsync(NetworkStream stream)
    {
        var seen = new List<byte>();
        var one = new byte[1];
        while (await stream.ReadAsync(one) == 1)
        {
            seen.Add(one[0]);
            var n = seen.Count;
            if (n >= 4 && seen[n - 4] == '\r' && seen[n - 3] == '\n' && seen[n - 2] == '\r' && seen[n - 1] == '\n')
                return;
        }
    }

    public void Dispose()
    {
        _stop.Cancel();
        _released.TrySetResult();
        _listener.Stop();
        try { _serving.Wait(TimeSpan.FromSeconds(5)); }
        catch (AggregateException) { }
        _stop.Dispose();
    }
}
