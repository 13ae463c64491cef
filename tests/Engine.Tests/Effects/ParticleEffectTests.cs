/*
 * Tests ParticleEffect: how many particles come out and when, how they move, fade and expire, and
 * what the work allocates. Each test works on a fresh engine with an empty scene and a seeded Rng,
 * makes effects through the Effect helper, plays them and advances with Host.Step in steps of Dt.
 * Several tests guard work that is put off or skipped, comparing effects read late or passed over
 * while waiting with effects read or stepped every frame.
 */
using Hearthwood.Engine;
using Hearthwood.Engine.Hosting;

namespace Engine.Tests.Effects;

public sealed class ParticleEffectTests : IDisposable
{
    /// <summary>
    /// A sixteenth of a second is exact in binary, so sums of steps carry no rounding error and
    /// ages can be compared for equality: seven steps are exactly 0.4375.
    /// </summary>
    private const float Dt = 1f / 16f;

    private readonly string _dataDir;
    private readonly Scene _scene;

    public ParticleEffectTests()
    {
        // Reset comes first, so the data path, the seed and the build list below are set on a
        // clean engine.
        Host.Reset();
        _dataDir = Directory.CreateTempSubdirectory("hw-fx-").FullName;
        Host.SetDataPath(_dataDir);
        Rng.InitState(7);
        Host.SetBuildList([new SceneDefinition("Test", _ => { })]);
        _scene = Host.LoadSceneNow(0);
    }

    public void Dispose()
    {
        // The engine is reset before its data folder is deleted, and the next test class finds
        // nothing of this one's state.
        Host.Reset();
        Directory.Delete(_dataDir, recursive: true);
    }

    /// <summary>An effect added with play-on-awake off, so each test decides when it plays.</summary>
    private ParticleEffect Effect(Action<ParticleEffect> setup)
    {
        var holder = _scene.CreateObject("Fx");
        // Off while the component is added and set up. On an active object the effect could start
        // with its default settings before playOnAwake is cleared.
        holder.SetActive(false);
        var fx = holder.AddComponent<ParticleEffect>();
        fx.playOnAwake = false;
        setup(fx);
        holder.SetActive(true);
        return fx;
    }

    /// <summary>
    /// The count is the smaller of burst and capacity, so 30 into 20 gives 20. A burst of 0 emits
    /// nothing but still counts as playing.
    /// </summary>
    [Theory]
    [InlineData(12, 100, 12)]
    [InlineData(30, 20, 20)]
    [InlineData(0, 10, 0)]
    public void A_play_emits_the_burst_at_once_within_capacity(int burst, int capacity, int expected)
    {
        var fx = Effect(f => { f.burstCount = burst; f.maxParticles = capacity; });
        fx.Play();
        Assert.Equal(expected, fx.particleCount);
        Assert.True(fx.isPlaying);
    }

    /// <summary>
    /// Emission ends after 0.25 s, or four steps, but the effect goes on playing while particles
    /// live. At step 7 they are 0.4375 old; at step 8 they reach exactly 0.5 and are removed, so
    /// reaching the lifetime is enough.
    /// </summary>
    [Fact]
    public void Particles_expire_at_their_lifetime_and_the_effect_then_stops_playing()
    {
        var fx = Effect(f => { f.burstCount = 10; f.lifetime = 0.5f; f.duration = 0.25f; });
        fx.Play();
        Host.Step(7, Dt);
        Assert.Equal(10, fx.particleCount);
        Assert.True(fx.isPlaying);
        Assert.False(fx.isEmitting);
        foreach (var p in fx.particles) Assert.Equal(7 * Dt, p.age);

        Host.Step(1, Dt);
        Assert.Equal(0, fx.particleCount);
        Assert.False(fx.isPlaying);
    }

    /// <summary>
    /// The velocity after n steps is -g * n * Dt. As each step moves by the speed just updated, the
    /// fall is g * Dt * Dt * (1 + 2 + ... + n), which for 8 steps is 36 * g * Dt * Dt.
    /// </summary>
    [Fact]
    public void Gravity_pulls_particles_down_by_its_multiple_of_standard_gravity()
    {
        var fx = Effect(f => { f.burstCount = 3; f.speed = 0f; f.gravity = 2f; f.lifetime = 5f; });
        fx.transform.position = new Vector3(1, 10, 0);
        fx.Play();
        const int frames = 8;
        Host.Step(frames, Dt);

        var g = ParticleEffect.StandardGravity * 2f;
        foreach (var p in fx.particles)
        {
            Assert.Equal(-g * frames * Dt, p.velocity.Y, 1e-4f);
            // Velocity is updated before position each step.
            Assert.Equal(10f - g * Dt * Dt * frames * (frames + 1) / 2f, p.position.Y, 1e-4f);
            // With speed 0 nothing pushes sideways, so X stays exactly where the effect was
            // placed.
            Assert.Equal(1f, p.position.X);
        }
    }

    /// <summary>
    /// Sixteen steps make one second, so at speed 3 a particle ends 3 units from the effect, which
    /// sits at the origin. Directions may differ; only lengths are checked.
    /// </summary>
    [Fact]
    public void Without_gravity_particles_fly_straight_at_their_speed()
    {
        var fx = Effect(f => { f.burstCount = 20; f.speed = 3f; f.lifetime = 5f; });
        fx.Play();
        Host.Step(16, Dt);
        foreach (var p in fx.particles)
        {
            Assert.Equal(3f, p.velocity.Length(), 1e-4f);
            Assert.Equal(3f, p.position.Length(), 1e-3f);
        }
    }

    /// <summary>
    /// A spread of 0 leaves one possible direction. The effect is turned first, so the launch must
    /// follow its own up and not the world's.
    /// </summary>
    [Fact]
    public void A_narrow_spread_sends_particles_along_the_effects_up()
    {
        var fx = Effect(f => { f.burstCount = 5; f.speed = 2f; f.spreadAngle = 0f; });
        fx.transform.rotation = Mathf.Euler(0, 0, 90);
        fx.Play();
        var up = fx.transform.up * 2f;
        foreach (var p in fx.particles)
            Assert.True(Vector3.Distance(up, p.velocity) < 1e-4f, $"{p.velocity} is not {up}");
    }

    /// <summary>One particle a play, living a second, red and opaque to blue and clear.</summary>
    private ParticleEffect OneRedToBlue() => Effect(f =>
    {
        f.burstCount = 1;
        f.lifetime = 1f;
        f.startColor = new Color(1, 0, 0, 1);
        f.endColor = new Color(0, 0, 1, 0);
    });

    /// <summary>
    /// Read at birth the colour is the start colour; after eight steps half the life is gone and
    /// each channel, alpha included, stands halfway.
    /// </summary>
    [Fact]
    public void The_colour_blends_from_start_to_end_over_a_life()
    {
        var fx = OneRedToBlue();
        fx.Play();
        Assert.Equal(new Color(1, 0, 0, 1), fx.particles[0].color);
        Host.Step(8, Dt);
        Assert.Equal(new Color(0.5f, 0, 0.5f, 0.5f), fx.particles[0].color);
    }

    /// <summary>
    /// Colours may be worked out late, but a step's blend belongs to the colours set when it ran.
    /// The old particle must read as half red, half blue even though both colours are green by
    /// then. After Clear the new particle takes the first place and must not receive the blend
    /// still owed to the old one.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_colour_read_after_a_step_is_that_steps_blend_and_a_later_emission_keeps_its_start_colour(bool clearedBetween)
    {
        var green = new Color(0, 1, 0, 1);
        var fx = OneRedToBlue();
        fx.Play();
        Host.Step(8, Dt);

        // Nothing read the colours since the step; the effect's colours change before anyone does.
        fx.startColor = fx.endColor = green;
        if (clearedBetween) fx.Clear();
        fx.Emit(1);

        var colours = fx.particles.ToArray().Select(p => p.color);
        Assert.Equal(clearedBetween ? [green] : [new Color(0.5f, 0, 0.5f, 0.5f), green], colours);
    }

    /// <summary>
    /// One effect is read after each step, the other only at the end, and the two must match
    /// exactly. Particles live 11 s, or 176 steps, so in the longest run some expire unread while
    /// the shorter runs keep them all.
    /// </summary>
    [Theory]
    [InlineData(30)]
    [InlineData(119)]
    [InlineData(120)]
    [InlineData(121)]
    [InlineData(300)]
    public void Particles_nobody_read_for_many_steps_read_as_those_read_after_every_step(int steps)
    {
        void Setup(ParticleEffect f)
        {
            f.loop = true;
            f.rate = 8f;
            f.burstCount = 2;
            f.lifetime = 11f;
            f.speed = 2f;
            // Both effects draw from the same Rng, so with a spread their directions would differ;
            // at 0 the two launch alike and can be compared.
            f.spreadAngle = 0f;
            f.gravity = 0.5f;
            f.maxParticles = 500;
            f.startColor = new Color(1, 0, 0, 1);
            f.endColor = new Color(0, 0, 1, 0);
        }
        var watched = Effect(Setup);
        var unwatched = Effect(Setup);
        watched.Play();
        unwatched.Play();
        for (var i = 0; i < steps; i++)
        {
            if (i == steps / 2)
                foreach (var fx in new[] { watched, unwatched })
                {
                    // What pulls and colours them changes midway: the steps before keep theirs.
                    fx.gravity = -1.5f;
                    fx.startColor = new Color(0, 1, 0, 1);
                }
            Host.Step(1, Dt);
            // The read itself is the point: it makes the effect bring its particles up to date in
            // this step.
            _ = watched.particles;
        }
        Assert.Equal(watched.particleCount, unwatched.particleCount);
        Assert.Equal(watched.particles.ToArray(), unwatched.particles.ToArray());
    }

    /// <summary>
    /// After half a second there are 2 from the burst and 20 * 0.5 = 10 from the rate. By two
    /// seconds emission has stopped at one second, so the total is 2 + 20 = 22; the 10 s lifetime
    /// means that none has expired.
    /// </summary>
    [Fact]
    public void A_rate_emits_over_the_duration_then_emission_ends()
    {
        var fx = Effect(f => { f.burstCount = 2; f.rate = 20f; f.duration = 1f; f.lifetime = 10f; });
        fx.Play();
        Host.Step(8, Dt);
        Assert.Equal(12, fx.particleCount);
        Host.Step(24, Dt);
        Assert.Equal(22, fx.particleCount);
        Assert.False(fx.isEmitting);
        Assert.True(fx.isPlaying);
    }

    /// <summary>
    /// A cycle is four steps, so bursts fall at 0, 0.25, 0.5, 0.75 and 1 s: five bursts of 3 make
    /// 15. The last comes in the very step that completes the second.
    /// </summary>
    [Fact]
    public void A_looping_effect_bursts_every_cycle_until_stopped()
    {
        var fx = Effect(f => { f.loop = true; f.burstCount = 3; f.duration = 0.25f; f.lifetime = 10f; });
        fx.Play();
        Host.Step(16, Dt);
        Assert.Equal(15, fx.particleCount);

        fx.Stop();
        // Stop ends playing at once even though particles remain, unlike an effect that runs out,
        // which plays until its last particle is gone.
        Assert.False(fx.isPlaying);
        var ages = fx.particles.ToArray().Select(p => p.age).ToArray();
        Host.Step(16, Dt);
        // Particles already out live on; no new ones come.
        Assert.Equal(ages.Select(a => a + 1f), fx.particles.ToArray().Select(p => p.age));
    }

    /// <summary>
    /// The second Play comes at 0.125 s, inside the 0.25 s of emission, and adds nothing. The third
    /// comes at 0.375 s, when emission is over but the first four still live, so the new burst
    /// brings the count to 8.
    /// </summary>
    [Fact]
    public void Play_while_emitting_does_nothing_and_after_the_emission_starts_a_new_burst()
    {
        var fx = Effect(f => { f.burstCount = 4; f.duration = 0.25f; f.lifetime = 1f; });
        fx.Play();
        Host.Step(2, Dt);
        fx.Play();
        Assert.Equal(4, fx.particleCount);
        Host.Step(4, Dt);
        fx.Play();
        Assert.Equal(8, fx.particleCount);
    }

    /// <summary>
    /// playOnAwake is left at its default here. An effect is listed in Host.Particles only while
    /// its object is active, and a Play on an inactive one must have no effect.
    /// </summary>
    [Fact]
    public void Play_on_awake_plays_on_each_activation_and_deactivation_clears()
    {
        var holder = _scene.CreateObject("Dust");
        holder.SetActive(false);
        var fx = holder.AddComponent<ParticleEffect>();
        fx.burstCount = 6;
        Assert.DoesNotContain(fx, Host.Particles);

        holder.SetActive(true);
        Assert.True(fx.isPlaying);
        Assert.Equal(6, fx.particleCount);
        Assert.Contains(fx, Host.Particles);

        holder.SetActive(false);
        Assert.False(fx.isPlaying);
        Assert.Equal(0, fx.particleCount);
        Assert.DoesNotContain(fx, Host.Particles);
        fx.Play();
        Assert.False(fx.isPlaying);
    }

    /// <summary>
    /// Seeding anew before each burst must repeat the velocities exactly. The count of distinct
    /// ones shows that the eight directions really vary, since a constant direction would pass the
    /// first check too.
    /// </summary>
    [Fact]
    public void The_same_seed_gives_the_same_particles()
    {
        Vector3[] Burst()
        {
            Rng.InitState(42);
            var fx = Effect(f => f.burstCount = 8);
            fx.Play();
            return fx.particles.ToArray().Select(p => p.velocity).ToArray();
        }
        var first = Burst();
        Assert.Equal(first, Burst());
        Assert.Equal(8, first.Distinct().Count());
    }

    [Fact]
    public void Advancing_effects_allocates_nothing()
    {
        // ToArray matters: the query would otherwise build twenty new effects each time it was
        // walked.
        var effects = Enumerable.Range(0, 20).Select(_ => Effect(f => { f.loop = true; f.rate = 50f; f.burstCount = 5; f.gravity = 1f; })).ToArray();
        foreach (var fx in effects) fx.Play();
        // One advance before measuring, so anything made on first use is not counted.
        ParticleEffect.AdvanceAll(Dt);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 200; i++) ParticleEffect.AdvanceAll(Dt);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Guards against an empty pass: effects that had stopped would allocate nothing either.
        Assert.All(effects, fx => Assert.True(fx.particleCount > 0));
    }

    [Fact]
    public void Effects_passed_over_while_they_wait_play_as_effects_stepped_every_frame()
    {
        // The same effects and calls with and without change tracking: waiting ones are passed over
        // only with it, and switching effects off and on moves the others between slots.
        string Run(bool tracking)
        {
            Host.SetChangeTracking(tracking);
            try
            {
                // Both runs start from the same seed, so any difference between the traces comes
                // from the tracking setting.
                Rng.InitState(7);
                _scene.CreateObject("Spacer");
                var looping = Effect(f => { f.loop = true; f.duration = 0.3f; f.burstCount = 2; });
                var burst = Effect(f => { f.burstCount = 5; f.lifetime = 0.4f; });
                var stream = Effect(f => { f.burstCount = 0; f.rate = 20f; f.duration = 0.5f; });
                // Given particles by Emit without a Play. They last 0.3 s, or five steps, so those
                // emitted at frame 5 are gone before the next come at frame 20, and the effect
                // must wake from its wait for them.
                var loose = Effect(f => f.lifetime = 0.3f);
                var idle = Effect(_ => { });
                var effects = new[] { looping, burst, stream, loose, idle };
                var seen = new System.Text.StringBuilder();
                for (var frame = 0; frame < 60; frame++)
                {
                    switch (frame)
                    {
                        case 0: looping.Play(); burst.Play(); stream.Play(); break;
                        case 5: loose.Emit(3); break;
                        case 9: burst.Clear(); break;
                        // Switching an effect off here and on again at frame 26, just after idle
                        // goes off, changes the set of active effects while others are waiting or
                        // running.
                        case 12: looping.gameObject.SetActive(false); break;
                        case 20: burst.Play(); loose.Emit(2); break;
                        case 26: idle.gameObject.SetActive(false); looping.gameObject.SetActive(true); looping.Play(); break;
                        case 33: looping.Stop(); stream.Play(); break;
                        case 40: burst.gameObject.SetActive(false); loose.Emit(1); break;
                    }
                    Host.Step(1, Dt);
                    foreach (var fx in effects)
                    {
                        // The trace holds the playing state, the count and the X and Y of the
                        // particles for each effect and frame, so the first differing line shows
                        // when two runs part.
                        seen.Append(fx.isPlaying ? 'P' : '-').Append(fx.particleCount).Append(':');
                        foreach (var p in fx.particles) seen.Append(p.position.X).Append(',').Append(p.position.Y).Append(';');
                    }
                    seen.AppendLine();
                }
                // Destroyed and stepped once so that the first run's effects are gone before the
                // second builds its own.
                foreach (var fx in effects) SceneObject.Destroy(fx.gameObject);
                Host.Step(1, Dt);
                return seen.ToString();
            }
            finally { Host.SetChangeTracking(true); }
        }

        Assert.Equal(Run(tracking: false), Run(tracking: true));
    }

    /// <summary>
    /// Activating and playing the effect must allocate nothing, so room for its particles has to be
    /// there from the load, although the object was inactive then.
    /// </summary>
    [Fact]
    public void An_effect_switched_off_at_the_load_plays_later_without_making_its_store_then()
    {
        ParticleEffect fx = null!;
        Host.SetBuildList([new SceneDefinition("Hidden", s =>
        {
            var holder = s.CreateObject("Fx");
            holder.SetActive(false);
            fx = holder.AddComponent<ParticleEffect>();
            fx.playOnAwake = false;
            fx.burstCount = 30;
        })]);
        Host.LoadSceneNow(0);
        // A first play makes what any play makes (the list of drawn effects grows once); the store is what is measured.
        var warm = SceneManager.activeScene!.CreateObject("Warm").AddComponent<ParticleEffect>();
        warm.Play();

        var before = GC.GetAllocatedBytesForCurrentThread();
        fx.gameObject.SetActive(true);
        fx.Play();
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal(30, fx.particleCount);
    }
}
