using System.Diagnostics;

namespace Tandrel.Benchmarks.Runtime;

/// <summary>`dotnet run -c Release --project bench/Tandrel.Benchmarks -- playthrough`: one measured run per mode.</summary>
public static class PlayThroughReport
{
    public static void Run(TextWriter output, int scenes = 1000)
    {
        var before = GC.GetTotalMemory(true);
        var game = PlayThrough.Generate(scenes);
        output.WriteLine($"document: {(GC.GetTotalMemory(true) - before) / (1024.0 * 1024.0):F1} MB");
        foreach (var fastForward in new[] { true, false })
        {
            // A warm-up run first, so the figures are not the JIT's.
            using (var warm = new PlayThrough(game, fastForward))
                warm.Run();
            GC.Collect();
            using var run = new PlayThrough(game, fastForward);
            var wall = run.Run();
            var peakMb = Process.GetCurrentProcess().PeakWorkingSet64 / (1024.0 * 1024.0);
            var retainedMb = GC.GetTotalMemory(forceFullCollection: true) / (1024.0 * 1024.0);
            output.WriteLine($"{(fastForward ? "fast-forward" : "autoplay 0")}: {run.ScenesPlayed} scenes in {run.Frames} frames, {wall.TotalMilliseconds:F0} ms wall, {run.ScenesPlayed / wall.TotalSeconds:F0} scenes/s, peak working set {peakMb:F0} MB, {retainedMb:F1} MB live at the end");
            output.WriteLine("  scenes played / live scenes / scene canvases taken / element views taken / active tweens / pending timers:");
            foreach (var s in run.Samples)
                output.WriteLine($"  {s.Scenes,5} / {s.LiveScenes} / {s.Canvases} / {s.ElementViews} / {s.Tweens} / {s.Timers}");
        }
    }
}
