using BenchmarkDotNet.Attributes;

namespace Hearthwood.Bench;

/// <summary>
/// Scattering a whole 1000 x 1000 region at radius 1 (about 626,000 points), the acceptance radius
/// covering every corner: the size of the comparison with the Node sampler.
/// </summary>
[MemoryDiagnoser]
public class PoissonBenchmark
{
    [Benchmark]
    public int WholeRegion() => PoissonDiscSampler.GeneratePoints(1f, new Vector2(1000f, 1000f), 30, 1, 1000f).Count;
}
