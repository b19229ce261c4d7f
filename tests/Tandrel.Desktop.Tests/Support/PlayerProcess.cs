using System.Collections.Concurrent;
using System.Diagnostics;
using Newtonsoft.Json.Linq;

namespace Tandrel.Desktop.Tests.Support;

/// <summary>The real player executable, started in a window, its trace read line by line as it plays.</summary>
public sealed class PlayerProcess : IDisposable
{
    private readonly Process _process;
    private readonly BlockingCollection<JObject> _trace = new();
    private readonly List<JObject> _read = new();
    private readonly ConcurrentQueue<string> _errors = new();

    private PlayerProcess(Process process) => _process = process;

    public int Id => _process.Id;

    public int ExitCode => _process.ExitCode;

    /// <summary>Asks the player to end (SIGTERM), as a desktop session does when it ends.</summary>
    public void Terminate()
    {
        using var kill = Process.Start("kill", new[] { "-TERM", _process.Id.ToString() });
        kill.WaitForExit();
    }

    /// <summary>Waits for the player to end by itself.</summary>
    public bool WaitForExit(TimeSpan timeOut) => _process.WaitForExit(timeOut);

    /// <summary>The trace lines taken so far.</summary>
    public IReadOnlyList<JObject> Trace => _read;

    /// <summary>What the player wrote to standard error.</summary>
    public string Errors => string.Join('\n', _errors);

    /// <summary>Plays <paramref name="game"/> in a window with the trace on standard output and the saves in <paramref name="dataDir"/>.</summary>
    public static PlayerProcess Play(string game, string dataDir, params string[] more) =>
        Start(new[] { "play", game, "--trace", "-", "--data-dir", dataDir }.Concat(more));

    /// <summary>Starts the executable with these arguments (the trace must go to standard output) and these environment variables.</summary>
    public static PlayerProcess Start(IEnumerable<string> args, IReadOnlyDictionary<string, string>? environment = null)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var arg in args.Prepend(ExecutablePath))
            start.ArgumentList.Add(arg);
        foreach (var (name, value) in environment ?? new Dictionary<string, string>())
            start.Environment[name] = value;
        var process = new Process { StartInfo = start };
        var player = new PlayerProcess(process);
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data == null)
                player._trace.CompleteAdding();
            else if (e.Data.StartsWith('{'))
                player._trace.Add(JObject.Parse(e.Data));
        };
        process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data != null)
                player._errors.Enqueue(e.Data);
        };
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return player;
    }

    /// <summary>Reads the trace until a line matches; fails when the player ends or the time-out passes first.</summary>
    public JObject WaitFor(Func<JObject, bool> match, string what) =>
        TryWaitFor(match, Xdo.TimeOut) ?? throw new TimeoutException($"the trace never showed {what}; it has:\n{string.Join('\n', _read)}\n{Errors}");

    /// <summary>Reads the trace until a line matches; none when the player ends or <paramref name="within"/> passes first.</summary>
    public JObject? TryWaitFor(Func<JObject, bool> match, TimeSpan within)
    {
        var deadline = Stopwatch.StartNew();
        while (deadline.Elapsed < within)
        {
            if (!_trace.TryTake(out var line, TimeSpan.FromMilliseconds(200)))
            {
                if (_trace.IsCompleted)
                    break;
                continue;
            }
            _read.Add(line);
            if (match(line))
                return line;
        }
        return null;
    }

    /// <summary>Waits for the player to end by itself; fails when the time-out passes first.</summary>
    public void WaitForExit()
    {
        if (!_process.WaitForExit((int)Xdo.TimeOut.TotalMilliseconds))
            throw new TimeoutException($"the player did not end; it wrote:\n{Errors}");
        _process.WaitForExit();
    }

    /// <summary>The built executable beside this test's build: src/Tandrel/bin/CONFIGURATION/FRAMEWORK/tandrel.dll.</summary>
    public static string ExecutablePath => BuiltBeside("src/Tandrel", "tandrel.dll");

    /// <summary>A program of the repository built like this test: PROJECT/bin/CONFIGURATION/FRAMEWORK/FILE.</summary>
    public static string BuiltBeside(string project, string file)
    {
        var here = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        var framework = here.Name;
        var configuration = here.Parent!.Name;
        var root = here;
        while (root != null && !File.Exists(Path.Combine(root.FullName, "Tandrel.sln")))
            root = root.Parent;
        if (root == null)
            throw new FileNotFoundException("the repository (Tandrel.sln) is not above " + AppContext.BaseDirectory);
        return Path.Combine(root.FullName, project, "bin", configuration, framework, file);
    }

    public void Dispose()
    {
        End(_process);
        _trace.Dispose();
    }

    /// <summary>Kills a child process that still runs, with its children, and lets it go.</summary>
    public static void End(Process process)
    {
        try
        {
            if (!process.HasExited)
                process.Kill(entireProcessTree: true);
            process.WaitForExit(10_000);
        }
        catch (InvalidOperationException)
        {
        }
        process.Dispose();
    }
}
