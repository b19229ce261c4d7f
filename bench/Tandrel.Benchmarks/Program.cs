using BenchmarkDotNet.Running;

// Run one benchmark class: dotnet run -c Release --project bench/Tandrel.Benchmarks -- --filter '*Formula*'
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
