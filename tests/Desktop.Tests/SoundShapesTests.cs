namespace Hearthwood.Desktop.Tests;

public sealed class SoundShapesTests
{
    private const int Rate = 44100;

    public static TheoryData<string, double, double> Effects => new()
    {
        { "chop", 0.1, 0.3 },
        { "pop", 0.05, 0.15 },
        { "deliver", 0.25, 0.6 },
        { "win", 0.8, 2.0 },
    };

    private static short[] Make(string name) => name switch
    {
        "chop" => SoundShapes.Chop(Rate),
        "pop" => SoundShapes.Pop(Rate),
        "deliver" => SoundShapes.Deliver(Rate),
        _ => SoundShapes.Fanfare(Rate),
    };

    [Theory]
    [MemberData(nameof(Effects))]
    public void Each_effect_is_short_audible_unclipped_and_ends_in_silence(string name, double minSeconds, double maxSeconds)
    {
        var samples = Make(name);
        var seconds = samples.Length / (double)Rate;
        Assert.InRange(seconds, minSeconds, maxSeconds);
        var peak = samples.Max(s => Math.Abs((int)s));
        Assert.InRange(peak, short.MaxValue / 8, short.MaxValue - 1);
        Assert.True(Math.Abs((int)samples[^1]) < 200, $"{name} ends on {samples[^1]}, which clicks");
        Assert.Equal(samples, Make(name));
    }
}
