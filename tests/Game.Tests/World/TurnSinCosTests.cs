namespace Game.Tests.World;

public sealed class TurnSinCosTests
{
    // The sampler rejects candidates on their approximate place only as far as this bound holds, so
    // it is checked for every value a 23-bit draw can give.
    [Fact]
    public void Approximate_sine_and_cosine_stay_within_tolerance_for_every_draw()
    {
        var lanes = Vector<float>.Count;
        var turns = new float[lanes];
        var worst = 0f;
        for (var k = 0; k <= 0x7FFFFF; k += lanes)
        {
            for (var lane = 0; lane < lanes; lane++) turns[lane] = Math.Min(k + lane, 0x7FFFFF) / (float)0x7FFFFF;
            PoissonDiscSampler.SinCosOfTurn(new Vector<float>(turns), out var sin, out var cos);
            for (var lane = 0; lane < lanes; lane++)
            {
                var (exactSin, exactCos) = MathF.SinCos(turns[lane] * MathF.PI * 2f);
                worst = MathF.Max(worst, MathF.Max(MathF.Abs(sin[lane] - exactSin), MathF.Abs(cos[lane] - exactCos)));
            }
        }
        Assert.InRange(worst, 0f, PoissonDiscSampler.SinCosTolerance);
    }
}
