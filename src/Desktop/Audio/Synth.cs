namespace Hearthwood.Desktop;

/// <summary>The building blocks of the synthesised sounds: envelopes, tones, noise and rendering to 16-bit samples.</summary>
internal static class Synth
{
    private const float Peak = 0.8f * short.MaxValue;

    public static float Attack(float t, float length) => t >= length ? 1f : t / length;

    public static float Sine(float frequency, float t) => MathF.Sin(2f * MathF.PI * frequency * t);

    /// <summary>A bell-like note with one inharmonic partial, from <paramref name="start"/> on.</summary>
    public static float Chime(float t, float start, float frequency, float decay = 9f)
    {
        var local = t - start;
        if (local < 0f) return 0f;
        var tone = Sine(frequency, local) + 0.35f * Sine(frequency * 2.76f, local);
        return tone * Attack(local, 0.003f) * MathF.Exp(-local * decay);
    }

    public static float Brass(float frequency, float t)
    {
        var phase = 2f * MathF.PI * frequency * t;
        return MathF.Sin(phase) + 0.4f * MathF.Sin(2f * phase) + 0.2f * MathF.Sin(3f * phase);
    }

    /// <summary>A short knock: a falling low tone under a burst of filtered noise, from <paramref name="start"/> on.</summary>
    public static float Knock(float t, float start, float pitch, float noise)
    {
        var local = t - start;
        if (local < 0f) return 0f;
        var body = MathF.Sin(2f * MathF.PI * (pitch - pitch * 0.8f * local) * local) * MathF.Exp(-local * 30f);
        return body + noise * MathF.Exp(-local * 60f) * 0.5f;
    }

    public static short[] Render(int rate, float seconds, Func<float, float> signal)
    {
        var samples = new short[(int)(rate * seconds)];
        var fadeStart = samples.Length - rate / 200;
        for (var i = 0; i < samples.Length; i++)
        {
            var value = signal(i / (float)rate);
            // A few milliseconds of fade so the end never clicks.
            if (i > fadeStart) value *= (samples.Length - i) / (float)(samples.Length - fadeStart);
            samples[i] = ToSample(value);
        }
        return samples;
    }

    public static short ToSample(float value) => (short)Math.Clamp(value * Peak, short.MinValue, short.MaxValue);

    /// <summary>A small repeatable noise generator, so a sound is the same every run.</summary>
    public sealed class Noise(uint seed)
    {
        private uint _state = seed;
        private float _low;

        public float Next()
        {
            _state ^= _state << 13;
            _state ^= _state >> 17;
            _state ^= _state << 5;
            return _state / (float)uint.MaxValue * 2f - 1f;
        }

        /// <summary>Noise through a one-pole low-pass: a smaller <paramref name="amount"/> is duller.</summary>
        public float Dull(float amount)
        {
            _low += (Next() - _low) * amount;
            return _low;
        }
    }
}
