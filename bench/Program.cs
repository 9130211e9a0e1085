using BenchmarkDotNet.Running;

// dotnet run -c Release --project bench -- --filter '*Frame*'
BenchmarkSwitcher.FromAssembly(typeof(Bench.FrameBench).Assembly).Run(args);
