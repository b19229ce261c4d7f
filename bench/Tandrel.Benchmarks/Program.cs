using BenchmarkDotNet.Running;
using Tandrel.Benchmarks.Runtime;

// Run one benchmark class: dotnet run -c Release --project bench/Tandrel.Benchmarks -- --filter '*Formula*'
// One measured play-through with peak memory and live-object counts: ... -- playthrough
if (args.Length > 0 && args[0] == "playthrough")
{
    PlayThroughReport.Run(Console.Out, args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 1000);
    return;
}
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
