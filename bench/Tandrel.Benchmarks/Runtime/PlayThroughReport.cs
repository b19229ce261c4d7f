using System.Diagnostics;

namespace Tandrel.Benchmarks.Runtime;

/// <summary>`dotnet run -c Release --project bench/Tandrel.Benchmarks -- playthrough`: one measured run per mode.</summary>
public static class PlayThroughReport
{
    public static void Run(TextWriter output, int scenes = 1000)
    {
        foreach (var dbJobPerScene in new[] { false, true })
            Run(output, PlayThrough.Generate(scenes, dbJobPerScene), dbJobPerScene ? ", one db job per scene" : "");
    }

    private static void Run(TextWriter output, Render.Structs.Game.Root game, string label)
    {
        foreach (var fastForward in new[] { true, false })
        {
            // A warm-up run first, so the figures are not the JIT's.
            using (var warm = new PlayThrough(game, fastForward))
                warm.Run();
            CollectFinishedGames();
            using var run = new PlayThrough(game, fastForward);
            var wall = run.Run();
            var peakMb = Process.GetCurrentProcess().PeakWorkingSet64 / (1024.0 * 1024.0);
            output.WriteLine($"{(fastForward ? "fast-forward" : "autoplay 0")}{label}: {run.ScenesPlayed} scenes in {run.Frames} frames, {wall.TotalMilliseconds:F0} ms wall, {run.ScenesPlayed / wall.TotalSeconds:F0} scenes/s, peak working set {peakMb:F0} MB");
            output.WriteLine("  scenes played / live scenes / scene canvases taken / element views taken / textures made / active tweens / pending timers:");
            foreach (var s in run.Samples)
                output.WriteLine($"  {s.Scenes,5} / {s.LiveScenes} / {s.Canvases} / {s.ElementViews} / {s.Textures} / {s.Tweens} / {s.Timers}");
            // Each scene's texts differ, so the cache fills up to its bound and starts over.
            output.WriteLine($"  text layouts cached at the end: {Tandrel.Engine.Text.TextEngine.Shared.CachedLayoutCount}");
            run.Dispose();
            CollectFinishedGames();
        }
    }

    /// <summary>The pictures of a finished game are let go with it; their pixels are freed by finalizers, so wait for those.</summary>
    private static void CollectFinishedGames()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
    }
}
