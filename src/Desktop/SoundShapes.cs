namespace Hearthwood.Desktop;

/// <summary>The game's sound effects as 16-bit mono samples, synthesised from envelopes, tones and noise.</summary>
internal static class SoundShapes
{
    private const float Peak = 0.8f * short.MaxValue;

    /// <summary>An axe blow: a noise crack over a short low thump.</summary>
    public static short[] Chop(int rate)
    {
        var noise = new NoiseSource(7);
        return Render(rate, 0.18f, t =>
        {
            var crack = noise.Next() * MathF.Exp(-t * 55f);
            var thump = MathF.Sin(2f * MathF.PI * (150f - 250f * t) * t) * MathF.Exp(-t * 22f);
            return 0.55f * crack + 0.6f * thump;
        });
    }

    /// <summary>A pick-up: a quick rising blip.</summary>
    public static short[] Pop(int rate) => Render(rate, 0.09f, t =>
    {
        var frequency = 420f + 5200f * t;
        return MathF.Sin(2f * MathF.PI * frequency * t) * Attack(t, 0.004f) * MathF.Exp(-t * 38f);
    });

    /// <summary>A delivery: two bright chime notes.</summary>
    public static short[] Deliver(int rate) => Render(rate, 0.42f, t =>
        Chime(t, 0f, 987.77f) * 0.6f + Chime(t, 0.11f, 1318.51f) * 0.6f);

    /// <summary>A win: a rising major arpeggio ending on a held chord.</summary>
    public static short[] Fanfare(int rate)
    {
        float[] notes = [523.25f, 659.25f, 783.99f, 1046.5f];
        float[] starts = [0f, 0.13f, 0.26f, 0.39f];
        return Render(rate, 1.3f, t =>
        {
            var sum = 0f;
            for (var i = 0; i < notes.Length; i++)
            {
                var local = t - starts[i];
                if (local < 0f) continue;
                var hold = i == notes.Length - 1 ? 2.2f : 5f;
                sum += Brass(notes[i], local) * Attack(local, 0.01f) * MathF.Exp(-local * hold) * 0.4f;
            }
            // The final chord: the last note's third and fifth join it.
            var chord = t - 0.39f;
            if (chord > 0f) sum += (Brass(659.25f, chord) + Brass(783.99f, chord)) * Attack(chord, 0.02f) * MathF.Exp(-chord * 2.2f) * 0.18f;
            return sum;
        });
    }

    private static float Chime(float t, float start, float frequency)
    {
        var local = t - start;
        if (local < 0f) return 0f;
        var tone = MathF.Sin(2f * MathF.PI * frequency * local) + 0.35f * MathF.Sin(2f * MathF.PI * frequency * 2.76f * local);
        return tone * Attack(local, 0.003f) * MathF.Exp(-local * 9f);
    }

    private static float Brass(float frequency, float t)
    {
        var phase = 2f * MathF.PI * frequency * t;
        return MathF.Sin(phase) + 0.4f * MathF.Sin(2f * phase) + 0.2f * MathF.Sin(3f * phase);
    }

    private static float Attack(float t, float length) => t >= length ? 1f : t / length;

    private static short[] Render(int rate, float seconds, Func<float, float> signal)
    {
        var samples = new short[(int)(rate * seconds)];
        var fadeStart = samples.Length - rate / 200;
        for (var i = 0; i < samples.Length; i++)
        {
            var value = signal(i / (float)rate);
            // A few milliseconds of fade so the end never clicks.
            if (i > fadeStart) value *= (samples.Length - i) / (float)(samples.Length - fadeStart);
            samples[i] = (short)Math.Clamp(value * Peak, short.MinValue, short.MaxValue);
        }
        return samples;
    }

    /// <summary>A small repeatable noise generator, so the chop sounds the same every run.</summary>
    private sealed class NoiseSource(uint seed)
    {
        private uint _state = seed;

        public float Next()
        {
            _state ^= _state << 13;
            _state ^= _state >> 17;
            _state ^= _state << 5;
            return _state / (float)uint.MaxValue * 2f - 1f;
        }
    }
}
