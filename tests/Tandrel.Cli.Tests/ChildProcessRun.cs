using System.Diagnostics;

namespace Tandrel.Cli.Tests;

/// <summary>
/// Runs the built command line in a process of its own, with its managed heap capped and a time-out,
/// for inputs that would exhaust memory or never end were the player to lack a bound.
/// </summary>
public sealed record ChildProcessRun(int ExitCode, string Output, string Error, TimeSpan Elapsed)
{
    public const long HeapLimitBytes = 1L << 30;

    public static ChildProcessRun Of(TimeSpan timeout, params string[] args) => Of(timeout, new Dictionary<string, string>(), args);

    /// <summary>A run with these environment variables set (beside the heap limit).</summary>
    public static ChildProcessRun Of(TimeSpan timeout, IReadOnlyDictionary<string, string> environment, params string[] args)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "tandrel.dll"));
        foreach (var arg in args)
            start.ArgumentList.Add(arg);
        start.Environment["DOTNET_GCHeapHardLimit"] = "0x" + HeapLimitBytes.ToString("X");
        foreach (var (name, value) in environment)
            start.Environment[name] = value;
        var clock = Stopwatch.StartNew();
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(timeout))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"tandrel {string.Join(' ', args)} ran longer than {timeout}");
        }
        process.WaitForExit();
        return new ChildProcessRun(process.ExitCode, output.Result, error.Result, clock.Elapsed);
    }
}
