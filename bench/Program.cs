using BenchmarkDotNet.Running;

namespace Hearthwood.Bench;

/// <summary>Runs the benchmarks picked on the command line, e.g. `--filter *Contact* --job short`, or the helpers' long loop.</summary>
public static class Program
{
    public static void Main(string[] args)
    {
        if (args.Length > 0 && args[0] == HelperFrameLoop.Switch)
        {
            HelperFrameLoop.Run(args);
            return;
        }
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}
