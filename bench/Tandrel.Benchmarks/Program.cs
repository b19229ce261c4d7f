using System.Runtime.CompilerServices;
using BenchmarkDotNet.Running;
using Tandrel.Benchmarks.Runtime;

// Run one benchmark class: dotnet run -c Release --project bench/Tandrel.Benchmarks -- --filter '*Formula*'
// The document load against bare tokenising: ... -- document
// The window's fast-forward rate, under a display: ... -- window-ff PATH/TO/tandrel [SCENES]
// Measured play-throughs with peak memory and live-object counts: ... -- playthrough [SCENES] [--trace] [--autoplay] [--no-history]
if (args.Length > 0 && args[0] == "playthrough")
{
    PlayThroughReport.Run(Console.Out, args[1..]);
    return;
}
// What the trace adds, from interleaved runs with and without it: ... -- trace-cost [SCENES] [ROUNDS] [--fast-forward]
if (args.Length > 0 && args[0] == "trace-cost")
{
    TraceCostReport.Run(Console.Out, args[1..]);
    return;
}
if (args.Length > 0 && args[0] == "window-ff")
{
    WindowFastForwardReport.Run(Console.Out, args[1..]);
    return;
}
if (args.Length > 0 && args[0] == "document")
{
    Tandrel.Benchmarks.Document.DocumentLoadReport.Run(Console.Out);
    return;
}
// The main-thread work of saving a slot, as medians: ... -- save
if (args.Length > 0 && args[0] == "save")
{
    SaveSlotBenchmark.Report(Console.Out);
    return;
}
RunBenchmarks(args);

// Apart from the reports above, so a report's process never loads the benchmark harness and its
// peak working set is the player's alone.
[MethodImpl(MethodImplOptions.NoInlining)]
static void RunBenchmarks(string[] args) => BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
