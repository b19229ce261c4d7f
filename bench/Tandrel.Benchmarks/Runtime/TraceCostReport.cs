using Render.Structs.Game;

namespace Tandrel.Benchmarks.Runtime;

/// <summary>
/// `dotnet run -c Release --project bench/Tandrel.Benchmarks -- trace-cost [SCENES] [ROUNDS] [--fast-forward]`:
/// what the trace adds to a play-through (5,000 scenes, autoplay at delay 0, by default). Runs with and
/// without the trace alternate, and which of the two goes first alternates from round to round, so a
/// machine that slows down or speeds up during the measurement (other work, frequency changes, a
/// collection left by the previous run) weighs on both alike. Each round gives one ratio of its two
/// runs; the report gives the median ratio with its quartiles, and the median times of both sides.
/// </summary>
public static class TraceCostReport
{
    public static void Run(TextWriter output, string[] args)
    {
        var numbers = args.Select(a => int.TryParse(a, out var n) ? n : 0).Where(n => n > 0).ToList();
        var scenes = numbers.Count > 0 ? numbers[0] : 5_000;
        var rounds = numbers.Count > 1 ? numbers[1] : 21;
        var fastForward = args.Contains("--fast-forward");
        var game = PlayThrough.Generate(scenes);

        // Warm-up of both sides until the JIT has its optimised code for each.
        PlayThroughReport.WarmUp(() => Play(game, fastForward, trace: true));
        PlayThroughReport.WarmUp(() => Play(game, fastForward, trace: false));

        var without = new List<double>();
        var with = new List<double>();
        var ratios = new List<double>();
        for (var round = 0; round < rounds; round++)
        {
            double off, on;
            if (round % 2 == 0)
            {
                off = Play(game, fastForward, trace: false);
                on = Play(game, fastForward, trace: true);
            }
            else
            {
                on = Play(game, fastForward, trace: true);
                off = Play(game, fastForward, trace: false);
            }
            without.Add(off);
            with.Add(on);
            ratios.Add(on / off);
        }

        var ratio = Quartiles(ratios);
        output.WriteLine(
            $"{(fastForward ? "fast-forward" : "autoplay 0")}, {scenes} scenes, {rounds} interleaved rounds, trace to a file: " +
            $"without {Median(without):F0} ms ({without.Min():F0}-{without.Max():F0}), with {Median(with):F0} ms ({with.Min():F0}-{with.Max():F0})");
        output.WriteLine(
            $"  trace cost: median {(ratio.Median - 1) * 100:+0.0;-0.0}% per round (quartiles {(ratio.Lower - 1) * 100:+0.0;-0.0}% to {(ratio.Upper - 1) * 100:+0.0;-0.0}%), " +
            $"ratio of medians {(Median(with) / Median(without) - 1) * 100:+0.0;-0.0}%");
    }

    private static double Play(Root game, bool fastForward, bool trace)
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        using var run = new PlayThrough(game, fastForward, trace);
        return run.Run().TotalMilliseconds;
    }

    private static double Median(List<double> values) => Quartiles(values).Median;

    private static (double Lower, double Median, double Upper) Quartiles(List<double> values)
    {
        var sorted = values.Order().ToList();
        double At(double q)
        {
            var position = q * (sorted.Count - 1);
            var below = (int)Math.Floor(position);
            var above = Math.Min(sorted.Count - 1, below + 1);
            return sorted[below] + (sorted[above] - sorted[below]) * (position - below);
        }
        return (At(0.25), At(0.5), At(0.75));
    }
}
