using System.Diagnostics;

namespace Tandrel.Benchmarks.Runtime;

/// <summary>
/// `dotnet run -c Release --project bench/Tandrel.Benchmarks -- playthrough [SCENES] [--trace] [--autoplay] [--no-history]`:
/// after a short warm-up story, three measured runs of one story in this process, with the median
/// wall time, the process's peak working set, what is still alive at the end and the live-object
/// counts sampled every 100 scenes. `--no-history` plays without the scene history the player keeps
/// for going back, to compare its cost. Run it once per size, so each peak is that size's own.
/// </summary>
public static class PlayThroughReport
{
    public static void Run(TextWriter output, string[] args)
    {
        var scenes = args.Select(a => int.TryParse(a, out var n) ? n : 0).FirstOrDefault(n => n > 0, 1000);
        var trace = args.Contains("--trace");
        var fastForward = !args.Contains("--autoplay");
        var history = !args.Contains("--no-history");

        // Warm-up stories long enough for the JIT to finish its optimised code, small enough that the peak
        // below is the measured story's and not a leftover's.
        var warmGame = PlayThrough.Generate(1000);
        for (var i = 0; i < 3; i++)
        {
            using var warm = new PlayThrough(warmGame, fastForward, trace, history);
            warm.Run();
        }
        warmGame = default;
        var before = GC.GetTotalMemory(forceFullCollection: true);
        var game = PlayThrough.Generate(scenes);
        var documentMb = (GC.GetTotalMemory(forceFullCollection: true) - before) / (1024.0 * 1024.0);

        var walls = new List<double>();
        PlayThrough? last = null;
        for (var i = 0; i < 3; i++)
        {
            last?.Dispose();
            GC.Collect();
            last = new PlayThrough(game, fastForward, trace, history);
            walls.Add(last.Run().TotalMilliseconds);
        }
        var run = last!;
        var retainedMb = GC.GetTotalMemory(forceFullCollection: true) / (1024.0 * 1024.0);
        var peakMb = Process.GetCurrentProcess().PeakWorkingSet64 / (1024.0 * 1024.0);
        walls.Sort();
        var median = walls[1];
        output.WriteLine(
            $"{(fastForward ? "fast-forward" : "autoplay 0")}{(trace ? ", trace on" : "")}{(history ? "" : ", no history")}: {run.ScenesPlayed} scenes in {run.Frames} frames, " +
            $"median {median:F0} ms wall ({string.Join(" / ", walls.Select(w => w.ToString("F0")))}), {run.ScenesPlayed / (median / 1000):F0} scenes/s, " +
            $"document {documentMb:F1} MB, {retainedMb:F1} MB live at the end, peak working set {peakMb:F0} MB, trace {run.TraceBytes / 1024} KB");
        output.WriteLine("  scenes played / live scenes / scene canvases taken / element views taken / textures made / active tweens / pending timers:");
        foreach (var s in run.Samples.Where((_, i) => i % 10 == 9))
            output.WriteLine($"  {s.Scenes,5} / {s.LiveScenes} / {s.Canvases} / {s.ElementViews} / {s.Textures} / {s.Tweens} / {s.Timers}");
        run.Dispose();
    }
}
