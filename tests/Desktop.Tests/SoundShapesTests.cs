/*
 * Checks the game's generated sounds as plain sample arrays, without playing them. Effects come
 * from the SoundShapes.Cues table and the music from MusicLoop.Render, both rendered at one sample
 * rate and measured for length, peak and clicks. The remaining tests cover the limiter that
 * decides whether a cue may start, and the WAV encoding of samples.
 */
using System.Reflection;
using Hearthwood.Desktop;

namespace Desktop.Tests;

public sealed class SoundShapesTests
{
    private const int Rate = 44100;

    /// <summary>
    /// Feeds the theory below from the table's own keys, so a cue added there is tested without an
    /// edit here.
    /// </summary>
    public static TheoryData<string> CueNames()
    {
        var data = new TheoryData<string>();
        foreach (var name in SoundShapes.Cues.Keys) data.Add(name);
        return data;
    }

    [Theory]
    [InlineData(GameCues.HelperHit, GameCues.HitWood)]
    [InlineData(GameCues.HelperFootstep, GameCues.Footstep)]
    public void A_helpers_work_sounds_softer_than_the_players_own(string helper, string player) =>
        Assert.True(SoundShapes.Cues[helper].Volume < SoundShapes.Cues[player].Volume / 2f);

    [Theory]
    [MemberData(nameof(CueNames))]
    public void Each_effect_is_short_audible_unclipped_and_ends_in_silence(string name)
    {
        var shape = SoundShapes.Cues[name];
        var samples = shape.Make(Rate);
        var seconds = samples.Length / (double)Rate;
        Assert.InRange(seconds, 0.03, 2.0);
        // The cast to int comes first because Math.Abs on a short of -32768 throws.
        var peak = samples.Max(s => Math.Abs((int)s));
        // The peak must lie in 4095 to 32766, so even one sample at full scale counts as clipped.
        Assert.InRange(peak, short.MaxValue / 8, short.MaxValue - 1);
        Assert.True(Math.Abs((int)samples[^1]) < 200, $"{name} ends on {samples[^1]}, which clicks");
        // A second rendering must give the same samples, so any noise in a shape has to be
        // repeatable.
        Assert.Equal(samples, shape.Make(Rate));
        Assert.InRange(shape.Volume, 0.05f, 1f);
    }

    [Fact]
    public void Every_cue_the_game_names_has_a_sound()
    {
        // Reflection picks up the public constants, so a new cue without a sound fails here. The
        // cast requires each of them to be a string. MeadowMusic is exempt from needing an entry.
        var named = typeof(GameCues).GetFields(BindingFlags.Public | BindingFlags.Static)
            .Where(f => f.IsLiteral && f.Name != nameof(GameCues.MeadowMusic)).Select(f => (string)f.GetRawConstantValue()!);
        Assert.All(named, n => Assert.True(SoundShapes.Cues.ContainsKey(n), $"no sound for the cue \"{n}\""));
    }

    [Fact]
    public void The_music_bed_is_quiet_and_loops_without_a_click()
    {
        var samples = MusicLoop.Render(Rate);
        Assert.InRange(samples.Length / (double)Rate, 10, 40);
        var peak = samples.Max(s => Math.Abs((int)s));
        Assert.InRange(peak, short.MaxValue / 10, short.MaxValue / 2);
        // Across the seam the wave moves no more than it does between neighbours anywhere else.
        var largestStep = 0;
        // The largest step between neighbours is the yardstick for the seam, where the last sample
        // is followed by the first.
        for (var i = 1; i < samples.Length; i++) largestStep = Math.Max(largestStep, Math.Abs(samples[i] - samples[i - 1]));
        Assert.True(Math.Abs(samples[0] - samples[^1]) <= largestStep, $"the seam jumps {Math.Abs(samples[0] - samples[^1])}, more than any step ({largestStep})");
    }

    [Fact]
    public void A_cue_within_its_gap_or_with_every_voice_busy_is_dropped()
    {
        var limiter = new CueLimiter();
        // Two voices, a 0.05 s gap and a 0.3 s length. The start at 1.02 falls inside the gap
        // after 1.0. At 1.2 both voices are busy, until 1.3 and 1.4, and at 1.31 voice 0 is free
        // again. A result of -1 means dropped, which an unregistered name also gets.
        limiter.Add("pop", new CueLimit(2, 0.05f), 0.3);
        Assert.Equal(0, limiter.TryStart("pop", 1.0));
        Assert.Equal(-1, limiter.TryStart("pop", 1.02));
        Assert.Equal(1, limiter.TryStart("pop", 1.1));
        Assert.Equal(-1, limiter.TryStart("pop", 1.2));
        Assert.Equal(0, limiter.TryStart("pop", 1.31));
        Assert.Equal(-1, limiter.TryStart("unknown", 5.0));
    }

    [Fact]
    public void A_wav_file_carries_its_samples_after_a_44_byte_header()
    {
        var bytes = WavFile.Encode([1, -2, 3], 8000);
        Assert.Equal(44 + 6, bytes.Length);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(bytes, 0, 4));
        // Offset 24 holds the sample rate in a WAV header. Offset 46 below is the second 16-bit
        // sample, two bytes past the header.
        Assert.Equal(8000, BitConverter.ToInt32(bytes, 24));
        Assert.Equal(-2, BitConverter.ToInt16(bytes, 46));
    }
}
