using System.Diagnostics;
using System.Globalization;
using SharpFuzz;

namespace Tandrel.Fuzz;

/// <summary>
/// `tandrel-fuzz TARGET` feeds AFL++'s inputs to a target (run through ./fuzz.sh);
/// `tandrel-fuzz replay TARGET PATH...` runs saved inputs (files or folders of them) and names every
/// input that fails, hangs or throws something that is not the target's way of refusing input.
/// </summary>
public static class Program
{
    private static readonly TimeSpan InputTimeLimit = TimeSpan.FromSeconds(20);

    public static int Main(string[] args)
    {
        if (args.Length >= 1 && args[0] != "replay" && FuzzTargets.Find(args[0]) is { } target)
        {
            Fuzzer.OutOfProcess.Run(stream =>
            {
                using var buffer = new MemoryStream();
                stream.CopyTo(buffer);
                RunGuarded(target, buffer.ToArray());
            });
            return 0;
        }
        if (args.Length >= 3 && args[0] == "replay" && FuzzTargets.Find(args[1]) is { } replayed)
            return Replay(replayed, args.Skip(2));
        Console.Error.WriteLine("Usage: tandrel-fuzz TARGET | tandrel-fuzz replay TARGET PATH...");
        Console.Error.WriteLine("Targets: " + string.Join(", ", FuzzTargets.All.Select(t => $"{t.Name} ({t.What})")));
        return 2;
    }

    /// <summary>Refusals are the parser doing its job; anything else escapes and counts as a crash.</summary>
    private static void RunGuarded(FuzzTarget target, byte[] input)
    {
        try
        {
            target.Run(input);
        }
        catch (Exception e) when (target.IsRefusal(e))
        {
        }
    }

    private static int Replay(FuzzTarget target, IEnumerable<string> paths)
    {
        var files = paths.SelectMany(p => Directory.Exists(p) ? Directory.GetFiles(p).OrderBy(f => f, StringComparer.Ordinal).ToArray() : new[] { p }).ToList();
        var failures = 0;
        foreach (var file in files)
        {
            var input = File.ReadAllBytes(file);
            Exception? failure = null;
            var clock = Stopwatch.StartNew();
            // A thread of its own with a large stack, so deep nesting is tested, not the runner's stack.
            var worker = new Thread(() =>
            {
                try
                {
                    RunGuarded(target, input);
                }
                catch (Exception e)
                {
                    failure = e;
                }
            }, 64 * 1024 * 1024) { IsBackground = true };
            worker.Start();
            if (!worker.Join(InputTimeLimit))
            {
                Console.WriteLine($"HANG {target.Name} {file}: still running after {InputTimeLimit.TotalSeconds:0} s");
                return 1 + failures;
            }
            if (failure != null)
            {
                failures++;
                Console.WriteLine($"FAIL {target.Name} {file}: {failure.GetType().Name}: {failure.Message}");
            }
            else if (clock.Elapsed > TimeSpan.FromSeconds(2))
            {
                Console.WriteLine($"slow {target.Name} {file}: {clock.Elapsed.TotalSeconds.ToString("0.0", CultureInfo.InvariantCulture)} s");
            }
        }
        Console.WriteLine($"{target.Name}: {files.Count - failures} of {files.Count} inputs handled");
        return failures == 0 ? 0 : 1;
    }
}
