using BenchmarkDotNet.Running;

// Run with: dotnet run -c Release --project bench -- --filter '*'
BenchmarkSwitcher.FromAssembly(typeof(Hearthwood.Bench.TweenBenchmarks).Assembly).Run(args);
