using static Hearthwood.Desktop.Synth;

namespace Hearthwood.Desktop;

/// <summary>
/// The quiet music bed: soft pad chords (C, A minor, F, G) under a slow plucked arpeggio, rendered
/// as one seamless loop. Notes that ring past the end wrap round to the start, so the seam is silent.
/// </summary>
internal static class MusicLoop
{
    public const float BarSeconds = 2.4f;

    private static readonly float[][] Chords =
    [
        [261.63f, 329.63f, 392.00f],
        [220.00f, 261.63f, 329.63f],
        [174.61f, 220.00f, 261.63f],
        [196.00f, 246.94f, 293.66f],
    ];

    // The arpeggio's pattern over a chord, as indices into it an octave up (-1 rests).
    private static readonly int[] Pattern = [0, 1, 2, 1, -1, 2, 1, -1];

    public static short[] Render(int rate)
    {
        var bars = Chords.Length * 2;
        var length = (int)(rate * BarSeconds * bars);
        var mix = new float[length];
        for (var bar = 0; bar < bars; bar++)
        {
            var chord = Chords[bar % Chords.Length];
            var start = bar * BarSeconds;
            foreach (var f in chord) AddNote(mix, rate, start, BarSeconds * 1.25f, t => Pad(f, t, BarSeconds * 1.25f) * 0.09f);
            var step = BarSeconds / Pattern.Length;
            for (var i = 0; i < Pattern.Length; i++)
            {
                if (Pattern[i] < 0) continue;
                var f = chord[Pattern[i]] * 2f;
                // The second time round the arpeggio climbs a little higher on its last notes.
                if (bar >= Chords.Length && i >= 5) f *= 1.5f;
                AddNote(mix, rate, start + i * step, 1.2f, t => Pluck(f, t) * 0.12f);
            }
        }
        var samples = new short[length];
        for (var i = 0; i < length; i++) samples[i] = ToSample(mix[i]);
        return samples;
    }

    private static float Pad(float frequency, float t, float length)
    {
        var envelope = MathF.Min(1f, t / 0.6f) * MathF.Min(1f, (length - t) / 0.8f);
        return (Sine(frequency, t) + 0.25f * Sine(frequency * 2f, t)) * MathF.Max(0f, envelope);
    }

    private static float Pluck(float frequency, float t) =>
        (Sine(frequency, t) + 0.3f * Sine(frequency * 3f, t) * MathF.Exp(-t * 6f)) * Attack(t, 0.005f) * MathF.Exp(-t * 3.5f);

    private static void AddNote(float[] mix, int rate, float start, float seconds, Func<float, float> note)
    {
        var first = (int)(start * rate);
        var count = (int)(seconds * rate);
        for (var i = 0; i < count; i++) mix[(first + i) % mix.Length] += note(i / (float)rate);
    }
}
