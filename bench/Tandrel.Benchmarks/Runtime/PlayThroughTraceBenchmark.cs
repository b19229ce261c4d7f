using BenchmarkDotNet.Attributes;
using Render.Structs.Game;

namespace Tandrel.Benchmarks.Runtime;

/// <summary>
/// What the trace costs: the same 5,000-scene play-through (autoplay at delay 0) without and with the
/// trace written to a file. Goal: the trace adds at most 5% (the Ratio column). The harness runs all
/// iterations of one side before the other, so a machine whose load changes meanwhile moves the ratio
/// by more than that margin; `-- trace-cost` interleaves the two sides and reports the spread.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(launchCount: 1, warmupCount: 10, iterationCount: 20)]
public class PlayThroughTraceBenchmark
{
    private Root _game;
    private PlayThrough? _run;

    [Params(false, true)]
    public bool Trace { get; set; }

    [GlobalSetup]
    public void Generate() => _game = PlayThrough.Generate(5_000);

    [IterationSetup]
    public void Prepare() => _run = new PlayThrough(_game, fastForward: false, Trace);

    [IterationCleanup]
    public void Clean() => _run?.Dispose();

    [Benchmark]
    public long PlayToTheEnd()
    {
        _run!.Run();
        return _run.Frames;
    }
}
