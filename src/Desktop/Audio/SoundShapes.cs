using static Hearthwood.Desktop.Synth;

namespace Hearthwood.Desktop;

/// <summary>The game's sound effects as 16-bit mono samples, synthesised from envelopes, tones and noise.</summary>
internal static class SoundShapes
{
    /// <summary>Every cue the game names, with how to make it and how often it may sound.</summary>
    public static readonly IReadOnlyDictionary<string, CueShape> Cues = new Dictionary<string, CueShape>(StringComparer.Ordinal)
    {
        [GameCues.HitWood] = new(Chop, new CueLimit(3, 0.06f), 1f),
        [GameCues.HitStone] = new(Clink, new CueLimit(3, 0.06f), 0.9f),
        [GameCues.HitWool] = new(Fluff, new CueLimit(3, 0.06f), 1f),
        [GameCues.HitCrystal] = new(Ting, new CueLimit(3, 0.06f), 0.8f),
        [GameCues.Pickup] = new(Pop, new CueLimit(4, 0.04f), 0.7f),
        [GameCues.StackFull] = new(Full, new CueLimit(1, 1.5f), 0.5f),
        [GameCues.Footstep] = new(Step, new CueLimit(2, 0.15f), 0.35f),
        [GameCues.Trash] = new(Whoosh, new CueLimit(2, 0.12f), 0.7f),
        [GameCues.Deliver] = new(Deliver, new CueLimit(2, 0.1f), 0.8f),
        [GameCues.TraderTake] = new(Take, new CueLimit(3, 0.05f), 0.6f),
        [GameCues.Workbench] = new(Hammer, new CueLimit(1, 0.3f), 0.6f),
        [GameCues.Unlock] = new(Unlock, new CueLimit(1, 0.3f), 0.9f),
        [GameCues.Upgrade] = new(Upgrade, new CueLimit(1, 0.3f), 0.9f),
        [GameCues.HousePiece] = new(HousePiece, new CueLimit(1, 0.3f), 1f),
        [GameCues.Win] = new(Fanfare, new CueLimit(1, 1f), 1f),
        [GameCues.Click] = new(Click, new CueLimit(2, 0.05f), 0.6f),
        [GameCues.Hire] = new(Hire, new CueLimit(1, 0.3f), 0.9f),
        // A helper's work is the same sound as the player's, further back: quieter and fewer at once.
        [GameCues.HelperHit] = new(Chop, new CueLimit(2, 0.1f), 0.35f),
        [GameCues.HelperFootstep] = new(Step, new CueLimit(1, 0.2f), 0.12f),
    };

    /// <summary>An axe blow on wood: a noise crack over a short low thump.</summary>
    public static short[] Chop(int rate)
    {
        var noise = new Noise(7);
        return Render(rate, 0.18f, t =>
        {
            var crack = noise.Next() * MathF.Exp(-t * 55f);
            var thump = MathF.Sin(2f * MathF.PI * (150f - 250f * t) * t) * MathF.Exp(-t * 22f);
            return 0.55f * crack + 0.6f * thump;
        });
    }

    /// <summary>A pick on stone: a hard click and a short metallic ring.</summary>
    public static short[] Clink(int rate)
    {
        var noise = new Noise(11);
        return Render(rate, 0.22f, t =>
        {
            var click = noise.Next() * MathF.Exp(-t * 120f);
            var ring = (Sine(1870f, t) + 0.5f * Sine(2730f, t)) * MathF.Exp(-t * 28f);
            return 0.6f * click + 0.35f * ring + 0.4f * Knock(t, 0f, 240f, 0f);
        });
    }

    /// <summary>A blow on a sheep: a soft, dull puff.</summary>
    public static short[] Fluff(int rate)
    {
        var noise = new Noise(13);
        return Render(rate, 0.2f, t =>
            noise.Dull(0.08f) * 3.2f * Attack(t, 0.01f) * MathF.Exp(-t * 20f) + 0.3f * Knock(t, 0f, 120f, 0f));
    }

    /// <summary>A pick on crystal: a glassy high chime.</summary>
    public static short[] Ting(int rate) => Render(rate, 0.5f, t =>
        Chime(t, 0f, 2093f, 7f) * 0.5f + Chime(t, 0.01f, 3136f, 9f) * 0.3f);

    /// <summary>A pick-up: a quick rising blip.</summary>
    public static short[] Pop(int rate) => Render(rate, 0.09f, t =>
    {
        var frequency = 420f + 5200f * t;
        return MathF.Sin(2f * MathF.PI * frequency * t) * Attack(t, 0.004f) * MathF.Exp(-t * 38f);
    });

    /// <summary>The stack is full: two soft falling notes.</summary>
    public static short[] Full(int rate) => Render(rate, 0.35f, t =>
        (Chime(t, 0f, 659.25f, 12f) + Chime(t, 0.12f, 523.25f, 12f)) * 0.6f);

    /// <summary>A footstep on grass: a very short dull tap.</summary>
    public static short[] Step(int rate)
    {
        var noise = new Noise(17);
        return Render(rate, 0.08f, t => noise.Dull(0.15f) * 3f * Attack(t, 0.004f) * MathF.Exp(-t * 60f));
    }

    /// <summary>A throw into the trash: a falling whoosh and a thunk.</summary>
    public static short[] Whoosh(int rate)
    {
        var noise = new Noise(19);
        return Render(rate, 0.32f, t =>
        {
            var swish = noise.Dull(0.3f - 0.6f * MathF.Min(t, 0.4f)) * 2.5f * MathF.Sin(MathF.PI * MathF.Min(t / 0.22f, 1f));
            return 0.6f * swish + 0.6f * Knock(t, 0.2f, 110f, 0f);
        });
    }

    /// <summary>A delivery: two bright chime notes.</summary>
    public static short[] Deliver(int rate) => Render(rate, 0.42f, t =>
        Chime(t, 0f, 987.77f) * 0.6f + Chime(t, 0.11f, 1318.51f) * 0.6f);

    /// <summary>An item a trader takes: a short wooden tick.</summary>
    public static short[] Take(int rate)
    {
        var noise = new Noise(23);
        return Render(rate, 0.1f, t => 0.7f * Knock(t, 0f, 520f, noise.Next()));
    }

    /// <summary>A workbench at work: three quick hammer knocks.</summary>
    public static short[] Hammer(int rate)
    {
        var noise = new Noise(29);
        return Render(rate, 0.45f, t =>
        {
            var n = noise.Next();
            return 0.6f * (Knock(t, 0f, 330f, n) + Knock(t, 0.14f, 300f, n) + Knock(t, 0.28f, 340f, n));
        });
    }

    /// <summary>An unlock: a rising fourth and a bright sparkle.</summary>
    public static short[] Unlock(int rate) => Render(rate, 0.7f, t =>
        Chime(t, 0f, 783.99f, 6f) * 0.45f + Chime(t, 0.12f, 1046.5f, 5f) * 0.45f + Chime(t, 0.24f, 2093f, 8f) * 0.2f);

    /// <summary>A helper hired: a door's knock, then a cheerful two-note whistle.</summary>
    public static short[] Hire(int rate)
    {
        var noise = new Noise(37);
        return Render(rate, 0.75f, t =>
        {
            var n = noise.Next();
            return 0.45f * (Knock(t, 0f, 260f, n) + Knock(t, 0.1f, 240f, n))
                + (Chime(t, 0.25f, 987.77f, 9f) + Chime(t, 0.4f, 1318.5f, 7f)) * 0.35f;
        });
    }

    /// <summary>An upgrade: a quick rising major arpeggio.</summary>
    public static short[] Upgrade(int rate) => Render(rate, 0.6f, t =>
        (Chime(t, 0f, 523.25f, 7f) + Chime(t, 0.07f, 659.25f, 7f) + Chime(t, 0.14f, 783.99f, 7f) + Chime(t, 0.21f, 1046.5f, 5f)) * 0.35f);

    /// <summary>A house piece going up: a wooden thump and a warm bell.</summary>
    public static short[] HousePiece(int rate)
    {
        var noise = new Noise(31);
        return Render(rate, 0.8f, t => 0.6f * Knock(t, 0f, 140f, noise.Next()) + Chime(t, 0.05f, 587.33f, 4f) * 0.4f + Chime(t, 0.05f, 880f, 5f) * 0.2f);
    }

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

    /// <summary>A button: a tiny crisp click.</summary>
    public static short[] Click(int rate)
    {
        var noise = new Noise(37);
        return Render(rate, 0.05f, t => (noise.Next() * 0.4f + Sine(1500f, t) * 0.6f) * MathF.Exp(-t * 150f));
    }
}
