namespace Hearthwood.Engine;

/// <summary>
/// A burst or stream of particles simulated in world space. A play emits <see cref="burstCount"/>
/// particles at once and <see cref="rate"/> per second for <see cref="duration"/> seconds (each
/// cycle again when looping). The effect is playing while it emits or any particle lives.
/// Directions are drawn from the shared <see cref="Rng"/>.
/// </summary>
public sealed class ParticleEffect : Behaviour, ISlotted, IContentLimit
{
    public const float StandardGravity = 9.81f;

    // Looping cycles shorter than this would wrap many times per frame.
    private const float MinCycle = 0.01f;

    // Steps a particle's motion may be owed before it is caught up anyway: most die first.
    private const int MaxOwedSteps = 120;

    // Room for a level's effects from the start, so a bench that starts working late does not grow it.
    private static readonly SlotList<ParticleEffect> Enabled = new(256);

    // Beside each enabled effect's slot, whether a step may change it: most effects of a level (every
    // source has one) wait for their next play, and a step of one that waits does nothing. A dense
    // row the walk reads instead of each waiting effect.
    private static bool[] _stirring = new bool[256];

    /// <summary>Plays whenever the effect becomes enabled on an active object.</summary>
    public bool playOnAwake = true;

    public bool loop;

    /// <summary>Seconds of one emission cycle.</summary>
    public float duration = 1f;

    /// <summary>Particles emitted at the start of each cycle.</summary>
    public int burstCount = 10;

    /// <summary>Particles per second during a cycle.</summary>
    public float rate;

    public float lifetime = 1f;
    public float speed = 2f;
    public float size = 0.2f;
    public Color startColor = Color.white;
    public Color endColor = new(1f, 1f, 1f, 0f);

    /// <summary>Multiplier of <see cref="StandardGravity"/> pulling particles down.</summary>
    public float gravity;

    /// <summary>Half-angle in degrees of the cone about the effect's up that particles leave along; 180 is every direction.</summary>
    public float spreadAngle = 180f;

    /// <summary>Most particles alive at once; further emissions are dropped.</summary>
    public int maxParticles = 100;

    private Particle[] _particles = [];
    private int _count;
    private bool _playing;
    private bool _emitting;
    private float _cycleTime;
    private float _rateCarry;
    private int _slot = -1;
    // Ages and deaths are kept every step; motion and colour only when someone reads the particles
    // (headless nobody does, drawing once a frame), replayed step by step so they come out as if
    // kept every step, and coloured as the last step would have with that step's colours.
    private OwedStep[] _owed = [];
    private int _owedCount;
    private Color _dueStart, _dueEnd;

    private struct OwedStep
    {
        public float Dt;
        public float Pull;
    }

    int ISlotted.Slot { get => _slot; set => _slot = value; }

    /// <summary>Every enabled effect on an active object, for the front end to draw.</summary>
    internal static IReadOnlyList<ParticleEffect> All => Enabled.Items;

    public bool isPlaying => _playing;
    public bool isEmitting => _emitting;
    public int particleCount => _count;
    public ReadOnlySpan<Particle> particles
    {
        get
        {
            CatchUp();
            return _particles.AsSpan(0, _count);
        }
    }

    // The store is made with the scene, so an effect first played late in a level allocates nothing then.
    internal override void EnteredScene() => EnsureCapacity();

    protected internal override void OnEnable()
    {
        Enabled.Add(this);
        if (_stirring.Length < Enabled.Count) Array.Resize(ref _stirring, _stirring.Length * 2);
        _stirring[_slot] = Stirring;
        if (playOnAwake) Play();
    }

    protected internal override void OnDisable()
    {
        Stop();
        Clear();
        // The last effect takes this one's slot, and its mark with it.
        var last = Enabled.Count - 1;
        var slot = _slot;
        Enabled.Remove(this);
        if (slot >= 0 && slot < last) _stirring[slot] = _stirring[last];
    }

    // A step changes the effect while it plays (until it notices it has ended), has particles, or owes them steps.
    private bool Stirring => _playing || _count > 0 || _owedCount > 0;

    private void Stir()
    {
        if (_slot >= 0) _stirring[_slot] = true;
    }

    /// <summary>A store or a burst past the limit would take the memory or the frame, not show more.</summary>
    void IContentLimit.CheckLimits(ContentProblems problems)
    {
        if (maxParticles is < 0 or > ContentLimits.MaxParticles)
            problems.Report(nameof(maxParticles), $"{maxParticles} is not a particle count from 0 to {ContentLimits.MaxParticles}");
        if (burstCount is < 0 or > ContentLimits.MaxParticles)
            problems.Report(nameof(burstCount), $"{burstCount} is not a particle count from 0 to {ContentLimits.MaxParticles}");
        if (!(rate >= 0f && rate <= ContentLimits.MaxParticles))
            problems.Report(nameof(rate), $"{rate} is not a rate from 0 to {ContentLimits.MaxParticles} particles a second");
    }

    /// <summary>Starts a cycle: a no-op while emitting; after the emission ended, a new cycle joins the particles still alive.</summary>
    public void Play()
    {
        if (!isActiveAndEnabled || _emitting) return;
        _playing = true;
        _emitting = true;
        _cycleTime = 0f;
        _rateCarry = 0f;
        Stir();
        Emit(burstCount);
    }

    /// <summary>Ends emission; particles already out live out their lifetime.</summary>
    public void Stop()
    {
        _emitting = false;
        _playing = false;
    }

    /// <summary>Removes every live particle.</summary>
    public void Clear() => _count = _owedCount = 0;

    /// <summary>Emits particles now, beyond the cycle's own.</summary>
    public void Emit(int count)
    {
        if (!isActiveAndEnabled) return;
        EnsureCapacity();
        Stir();
        var origin = transform.position;
        var rotation = transform.rotation;
        var cosSpread = MathF.Cos(Mathf.Clamp(spreadAngle, 0f, 180f) * Mathf.Deg2Rad);
        for (var i = 0; i < count && _count < _particles.Length; i++)
        {
            // Uniform over the cone's cap: cosine of the polar angle uniform, azimuth uniform.
            var cosTheta = cosSpread + (1f - cosSpread) * Rng.value;
            var sinTheta = MathF.Sqrt(MathF.Max(0f, 1f - cosTheta * cosTheta));
            var phi = Rng.value * 2f * MathF.PI;
            var local = new Vector3(sinTheta * MathF.Cos(phi), cosTheta, sinTheta * MathF.Sin(phi));
            _particles[_count++] = new Particle
            {
                position = origin,
                velocity = Vector3.Transform(local, rotation) * speed,
                lifetime = lifetime,
                size = size,
                color = startColor,
                owedFrom = _owedCount,
            };
        }
    }

    /// <summary>Sizes the particle store to <see cref="maxParticles"/>; only reallocates when that changed.</summary>
    private void EnsureCapacity()
    {
        var capacity = Math.Max(maxParticles, 0);
        if (_owed.Length == 0 && capacity > 0) _owed = new OwedStep[MaxOwedSteps];
        if (_particles.Length == capacity) return;
        var resized = new Particle[capacity];
        _count = Math.Min(_count, capacity);
        Array.Copy(_particles, resized, _count);
        _particles = resized;
    }

    internal void Advance(float dt)
    {
        if (dt <= 0f) return;
        Simulate(dt);
        if (_emitting) RunEmission(dt);
        if (!_emitting && _count == 0) _playing = false;
        if (_slot >= 0) _stirring[_slot] = Stirring;
    }

    private void Simulate(float dt)
    {
        var i = 0;
        while (i < _count)
        {
            ref var p = ref _particles[i];
            p.age += dt;
            if (p.age >= p.lifetime)
            {
                // Order does not matter to drawing; swap the last one in.
                p = _particles[--_count];
                continue;
            }
            i++;
        }
        if (_count == 0)
        {
            _owedCount = 0;
            return;
        }
        // Particles emitted after this owe nothing, and keep the start colour they are given, until the next step.
        _owed[_owedCount++] = new OwedStep { Dt = dt, Pull = -StandardGravity * gravity * dt };
        (_dueStart, _dueEnd) = (startColor, endColor);
        if (_owedCount == _owed.Length || !ChangeTracking.enabled) CatchUp();
    }

    /// <summary>Moves every live particle through the steps it is owed, in order, and blends its colour as the last of them did.</summary>
    private void CatchUp()
    {
        if (_owedCount == 0) return;
        for (var i = 0; i < _count; i++)
        {
            ref var p = ref _particles[i];
            if (p.owedFrom < _owedCount)
            {
                for (var k = p.owedFrom; k < _owedCount; k++)
                {
                    ref readonly var step = ref _owed[k];
                    p.velocity += new Vector3(0f, step.Pull, 0f);
                    p.position += p.velocity * step.Dt;
                }
                p.color = Color.Lerp(_dueStart, _dueEnd, p.age / p.lifetime);
            }
            p.owedFrom = 0;
        }
        _owedCount = 0;
    }

    private void RunEmission(float dt)
    {
        var cycle = loop ? MathF.Max(duration, MinCycle) : duration;
        var remaining = dt;
        while (true)
        {
            var toEnd = MathF.Max(cycle - _cycleTime, 0f);
            if (remaining < toEnd)
            {
                EmitOverTime(remaining);
                _cycleTime += remaining;
                return;
            }
            EmitOverTime(toEnd);
            remaining -= toEnd;
            if (!loop)
            {
                _emitting = false;
                return;
            }
            _cycleTime = 0f;
            _rateCarry = 0f;
            Emit(burstCount);
        }
    }

    private void EmitOverTime(float seconds)
    {
        if (rate <= 0f || seconds <= 0f) return;
        _rateCarry += rate * seconds;
        var whole = (int)_rateCarry;
        _rateCarry -= whole;
        Emit(whole);
    }

    internal static void AdvanceAll(float dt)
    {
        // Nothing here calls game code, so the list cannot change during the walk. An effect that
        // waits is passed over; without change tracking every one steps, as the reference.
        var all = !ChangeTracking.enabled;
        var stirring = _stirring;
        for (var i = 0; i < Enabled.Count; i++)
            if (all || stirring[i]) Enabled[i].Advance(dt);
    }

    internal static void ResetAll()
    {
        Enabled.Clear();
    }
}
