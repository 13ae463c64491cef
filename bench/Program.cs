using BenchmarkDotNet.Running;

namespace Hearthwood.Bench;

/// <summary>Runs the benchmarks picked on the command line, e.g. `--filter *Contact* --job short`.</summary>
public static class Program
{
    public static void Main(string[] args) => BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
}
