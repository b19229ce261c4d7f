using System.Diagnostics;

namespace Tandrel.Cli.Tests.Support;

/// <summary>Runs the player as a separate process: to kill it mid-run, or to run it as an unprivileged user.</summary>
public static class ChildRun
{
    public const int NobodyId = 65534;

    private static string Executable => Path.Combine(AppContext.BaseDirectory, "tandrel.dll");

    /// <summary>Whether the tests can run the player as the "nobody" user (they run as root, where permission bits do not stop writes).</summary>
    public static bool CanRunAsNobody =>
        OperatingSystem.IsLinux() && Environment.UserName == "root" && File.Exists("/usr/bin/setpriv");

    public static ProcessStartInfo StartInfo(bool asNobody, params string[] args)
    {
        var info = new ProcessStartInfo(asNobody ? "/usr/bin/setpriv" : "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (asNobody)
        {
            foreach (var arg in new[] { $"--reuid={NobodyId}", $"--regid={NobodyId}", "--clear-groups", "dotnet" })
                info.ArgumentList.Add(arg);
        }
        info.ArgumentList.Add(Executable);
        foreach (var arg in args)
            info.ArgumentList.Add(arg);
        info.Environment["DOTNET_CLI_HOME"] = Path.GetTempPath();
        info.Environment["HOME"] = Path.GetTempPath();
        info.Environment["DOTNET_NOLOGO"] = "1";
        return info;
    }

    public static CommandLineRun Run(bool asNobody, params string[] args)
    {
        using var process = Process.Start(StartInfo(asNobody, args))!;
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(60_000))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException("The player did not end within a minute.");
        }
        return new CommandLineRun(process.ExitCode, output.GetAwaiter().GetResult(), error.GetAwaiter().GetResult());
    }

    /// <summary>Hands the folder to the "nobody" user and sets its mode.</summary>
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public static void GiveToNobody(string path, UnixFileMode mode)
    {
        File.SetUnixFileMode(path, mode);
        using var chown = Process.Start("chown", new[] { $"{NobodyId}:{NobodyId}", path })!;
        chown.WaitForExit();
    }
}
