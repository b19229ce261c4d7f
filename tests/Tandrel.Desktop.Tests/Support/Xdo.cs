using System.Diagnostics;

namespace Tandrel.Desktop.Tests.Support;

/// <summary>
/// Drives the virtual display's real input through XTEST with the xdotool program: what it sends takes
/// the same road as a mouse or keyboard, through the X server into the window.
/// </summary>
public static class Xdo
{
    /// <summary>Long enough for a loaded machine; a window that takes longer is a failure worth seeing.</summary>
    public static readonly TimeSpan TimeOut = TimeSpan.FromSeconds(90);

    /// <summary>Runs xdotool with <paramref name="args"/> and returns what it printed; fails on a non-zero exit or a time-out.</summary>
    public static async Task<string> RunAsync(params string[] args)
    {
        var start = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var arg in args)
            start.ArgumentList.Add(arg);
        Process? started;
        try
        {
            started = Process.Start(start);
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            throw new InvalidOperationException("xdotool cannot be started (./test.sh installs it): " + e.Message, e);
        }
        using var process = started ?? throw new InvalidOperationException("xdotool did not start");
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        using var cancel = new CancellationTokenSource(TimeOut);
        try
        {
            await process.WaitForExitAsync(cancel.Token);
        }
        catch (OperationCanceledException)
        {
            process.Kill();
            throw new TimeoutException($"xdotool {string.Join(' ', args)} did not finish in {TimeOut.TotalSeconds} s");
        }
        if (process.ExitCode != 0)
            throw new InvalidOperationException($"xdotool {string.Join(' ', args)} exited with {process.ExitCode}: {await error}");
        return await output;
    }

    /// <summary>Waits until a window of process <paramref name="pid"/> whose title is exactly <paramref name="title"/> (no pattern characters) is mapped, then points at (x, y) inside it and gives it the keyboard.</summary>
    public static async Task<string> WaitForWindowAsync(int pid, string title, int x, int y)
    {
        var found = await RunAsync("search", "--sync", "--onlyvisible", "--all", "--pid", pid.ToString(), "--name", "^" + title + "$");
        var window = found.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).First();
        await RunAsync("windowfocus", window, "mousemove", "--window", window, x.ToString(), y.ToString());
        // "mousemove --sync" waits for a motion that never comes when the pointer is there already: ask instead.
        var asked = Stopwatch.StartNew();
        while (!(await RunAsync("getmouselocation")).Contains("window:" + window, StringComparison.Ordinal))
        {
            if (asked.Elapsed > TimeOut)
                throw new TimeoutException($"the pointer never reached window {window}");
            await Task.Delay(50);
        }
        return window;
    }
}
