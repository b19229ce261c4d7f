using BenchmarkDotNet.Attributes;
using Render.Structs.Game;

namespace Tandrel.Benchmarks.Runtime;

/// <summary>
/// Headless play-through of 1,000 generated scenes (a background picture and two texts each) to "GAME OVER". Goal: at least 3,000 scenes per
/// second of wall time. Peak memory and the live-object counts come from `-- playthrough`.
/// </summary>
[MemoryDiagnoser]
public class PlayThroughBenchmark
{
    private Root _game;
    private PlayThrough? _run;

    [Params(true, false)]
    public bool FastForward { get; set; }

    /// <summary>Each scene also runs one db job as it mounts (goal: at least 3,000 scenes per second).</summary>
    [Params(false, true)]
    public bool DbJobPerScene { get; set; }

    [GlobalSetup]
    public void Generate() => _game = PlayThrough.Generate(1000, DbJobPerScene);

    [IterationSetup]
    public void Prepare() => _run = new PlayThrough(_game, FastForward);

    [IterationCleanup]
    public void Clean() => _run?.Dispose();

    [Benchmark(OperationsPerInvoke = 1000)]
    public long PlayToTheEnd()
    {
        _run!.Run();
        return _run.Frames;
    }
}
