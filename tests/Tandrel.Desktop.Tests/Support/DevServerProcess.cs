/*
 * Starts the development server as a child process and gives tests its base address. StartSeeded
 * picks a port, prepares a temporary folder and returns only after the server has printed a line
 * beginning with "Serving ". The returned object owns both process and folder, and Dispose ends
 * the process before removing the folder it works in.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace Tandrel.Desktop.Tests.Support;

/// <summary>The development server with its seeded store catalogue, in a process of its own on a free loopback port.</summary>
public sealed class DevServerProcess : IDisposable
{
    private readonly Process _process;
    private readonly TempFolder _folder;

    private DevServerProcess(Process process, TempFolder folder, string baseAddress)
    {
        _process = process;
        _folder = folder;
        BaseAddress = baseAddress;
    }

    public string BaseAddress { get; }

    /// <summary>Starts the server with "--seed" and waits until it serves.</summary>
    public static DevServerProcess StartSeeded()
    {
        // Port 0 makes the system choose a free port; the listener is stopped again so that the
        // server can bind to it.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        var folder = new TempFolder();
        Directory.CreateDirectory(folder.File("content"));
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var arg in new[] { PlayerProcess.BuiltBeside("tools/Tandrel.DevServer", "Tandrel.DevServer.dll"), "--content", folder.File("content"), "--port", port.ToString(), "--data", folder.File("data"), "--seed" })
            start.ArgumentList.Add(arg);
        var serving = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var process = new Process { StartInfo = start };
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data?.StartsWith("Serving ", StringComparison.Ordinal) == true)
                serving.TrySetResult();
        };
        // Standard error is read and dropped, because a redirected pipe that nobody empties can
        // fill up and block the server.
        process.ErrorDataReceived += (_, _) => { };
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        // Built before the wait so that a time-out can clean up process and folder through
        // Dispose.
        var server = new DevServerProcess(process, folder, $"http://127.0.0.1:{port}");
        if (!serving.Task.Wait(Xdo.TimeOut))
        {
            server.Dispose();
            throw new TimeoutException("the development server did not start");
        }
        return server;
    }

    public void Dispose()
    {
        PlayerProcess.End(_process);
        _folder.Dispose();
    }
}
