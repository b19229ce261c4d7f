using BenchmarkDotNet.Running;
using Tandrel.Benchmarks.Runtime;

// Run one benchmark class: dotnet run -c Release --project bench/Tandrel.Benchmarks -- --filter '*Formula*'
// The document load against bare tokenising: ... -- document
// One measured play-through with peak memory and live-object counts: ... -- playthrough
if (args.Length > 0 && args[0] == "playthrough")
{
    PlayThroughReport.Run(Console.Out);
    return;
}
if (args.Length > 0 && args[0] == "document")
{
    Tandrel.Benchmarks.Document.DocumentLoadReport.Run(Console.Out);
    return;
}
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
