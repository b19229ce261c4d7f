using BenchmarkDotNet.Running;
using Tandrel.Benchmarks.Runtime;

// Run one benchmark class: dotnet run -c Release --project bench/Tandrel.Benchmarks -- --filter '*Formula*'
// One measured play-through with peak memory and live-object counts: ... -- playthrough
if (args.Length > 0 && args[0] == "playthrough")
{
    PlayThroughReport.Run(Console.Out);
    return;
}
// The main-thread work of saving a slot, as medians: ... -- save
if (args.Length > 0 && args[0] == "save")
{
    SaveSlotBenchmark.Report(Console.Out);
    return;
}
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
