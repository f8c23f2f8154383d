using BenchmarkDotNet.Running;

// Run all: dotnet run -c Release --project benchmarks/Skedra.Benchmarks -- --filter '*'
// One group: --filter '*Frame*'; a quick pass: add --job short.
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);

public partial class Program;
