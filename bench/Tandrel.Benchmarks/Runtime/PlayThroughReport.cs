using System.Diagnostics;

namespace Tandrel.Benchmarks.Runtime;

/// <summary>
/// `dotnet run -c Release --project bench/Tandrel.Benchmarks -- playthrough [SCENES] [--trace] [--autoplay] [--no-history]`:
/// after a short warm-up story, three measured runs of one story in this process, with the median
/// wall time, the process's peak working set, what is still alive at the end, what the least of the
/// runs allocated, the young collections, and the live-object counts sampled every 100 scenes. `--no-history` plays without the scene history the player keeps
/// for going back, to compare its cost. Run it once per size, so each peak is that size's own.
/// </summary>
public static class PlayThroughReport
{
    /// <summary>Plays until two runs in a row take within 5% of each other (at least 4, at most 15 runs).</summary>
    public static void WarmUp(Func<double> play)
    {
        var previous = play();
        for (var i = 1; i < 15; i++)
        {
            var wall = play();
            if (i >= 3 && Math.Abs(wall - previous) <= 0.05 * previous)
                return;
            previous = wall;
        }
    }

    public static void Run(TextWriter output, string[] args)
    {
        var scenes = args.Select(a => int.TryParse(a, out var n) ? n : 0).FirstOrDefault(n => n > 0, 1000);
        var trace = args.Contains("--trace");
        var fastForward = !args.Contains("--autoplay");
        var history = !args.Contains("--no-history");

        // Warm-up stories small enough that the peak below is the measured story's and not a leftover's,
        // played until two runs in a row agree, so the measured runs are not still speeding up; their
        // texts differ from the measured story's, so no layout made here is found again there.
        var warmGame = PlayThrough.Generate(1000, firstLine: 1_000_000);
        WarmUp(() =>
        {
            using var warm = new PlayThrough(warmGame, fastForward, trace, history);
            return warm.Run().TotalMilliseconds;
        });
        warmGame = default;
        var before = GC.GetTotalMemory(forceFullCollection: true);
        var game = PlayThrough.Generate(scenes);
        var documentMb = (GC.GetTotalMemory(forceFullCollection: true) - before) / (1024.0 * 1024.0);

        var walls = new List<double>();
        PlayThrough? last = null;
        var firstPeakMb = 0.0;
        var allocatedMb = new List<double>();
        for (var i = 0; i < 3; i++)
        {
            last?.Dispose();
            GC.Collect();
            last = new PlayThrough(game, fastForward, trace, history);
            var allocatedBefore = GC.GetTotalAllocatedBytes(precise: true);
            walls.Add(last.Run().TotalMilliseconds);
            allocatedMb.Add((GC.GetTotalAllocatedBytes(precise: true) - allocatedBefore) / (1024.0 * 1024.0));
            // One play of the story, as a player process makes it; later runs add what the collector
            // keeps of the earlier ones' memory.
            if (i == 0)
                firstPeakMb = Process.GetCurrentProcess().PeakWorkingSet64 / (1024.0 * 1024.0);
        }
        var run = last!;
        var retainedMb = GC.GetTotalMemory(forceFullCollection: true) / (1024.0 * 1024.0);
        var peakMb = Process.GetCurrentProcess().PeakWorkingSet64 / (1024.0 * 1024.0);
        walls.Sort();
        var median = walls[1];
        output.WriteLine(
            $"{(fastForward ? "fast-forward" : "autoplay 0")}{(trace ? ", trace on" : "")}{(history ? "" : ", no history")}: {run.ScenesPlayed} scenes in {run.Frames} frames, " +
            $"median {median:F0} ms wall ({string.Join(" / ", walls.Select(w => w.ToString("F0")))}), {run.ScenesPlayed / (median / 1000):F0} scenes/s, " +
            $"document {documentMb:F1} MB, {retainedMb:F1} MB live at the end, peak working set {peakMb:F0} MB ({firstPeakMb:F0} MB up to the end of the first run), trace {run.TraceBytes / 1024} KB, " +
            $"{allocatedMb.Min():F0} MB allocated in the least of the runs, {GC.CollectionCount(0)} young collections in all");
        output.WriteLine("  scenes played / live scenes / scene canvases taken / element views taken / textures made / active tweens / pending timers:");
        foreach (var s in run.Samples.Where((_, i) => i % 10 == 9))
            output.WriteLine($"  {s.Scenes,5} / {s.LiveScenes} / {s.Canvases} / {s.ElementViews} / {s.Textures} / {s.Tweens} / {s.Timers}");
        run.Dispose();
    }
}
