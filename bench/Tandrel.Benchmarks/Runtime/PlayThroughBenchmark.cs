using BenchmarkDotNet.Attributes;
using Render.Structs.Game;

namespace Tandrel.Benchmarks.Runtime;

/// <summary>
/// Headless play-through of generated stories to "GAME OVER", each scene with a background, two texts
/// and a database job, the trace written to a file. One iteration is one whole story, so the harness
/// times runs long enough to measure. Goals: 10,000 scenes in at most 11 times the time of 1,000, at
/// least 8,000 scenes per second. Peak memory and live-object counts come from `-- playthrough`.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(launchCount: 1, warmupCount: 8, iterationCount: 12)]
public class PlayThroughBenchmark
{
    private Root _game;
    private PlayThrough? _run;

    [Params(1_000, 10_000)]
    public int Scenes { get; set; }

    [Params(true, false)]
    public bool FastForward { get; set; }

    [GlobalSetup]
    public void Generate() => _game = PlayThrough.Generate(Scenes);

    [IterationSetup]
    public void Prepare() => _run = new PlayThrough(_game, FastForward, trace: true);

    [IterationCleanup]
    public void Clean() => _run?.Dispose();

    [Benchmark]
    public long PlayToTheEnd()
    {
        _run!.Run();
        return _run.Frames;
    }
}
