/*
 * Checks when destruction takes effect, what it reaches and what can be seen of it. Destroy and
 * LoadScene only make a request, and Host.Step then runs the frame at whose end it is carried out,
 * so the tests ask before and after a step. Small behaviours record what their hooks see, and
 * Probe writes its hooks to a shared journal. Other tests cover delays, a static slot that
 * outlives its scene, objects kept across loads and the count of destroyed components.
 */
using Hearthwood.Engine;
using Hearthwood.Engine.Hosting;

namespace Engine.Tests.Core;

public sealed class DestroyTests : EngineTestBase
{
    /// <summary>
    /// The journal is static and would otherwise still hold lines from tests that ran earlier.
    /// </summary>
    public DestroyTests() => Probe.Journal.Clear();

    /// <summary>
    /// Asks for the destruction in the Update of frame 1 and looks at the victim in the LateUpdate
    /// of the same frame, which tells a deferred destruction from an immediate one.
    /// </summary>
    private sealed class Killer : Behaviour
    {
        public SceneObject? victim;
        public bool victimAliveInLateUpdate;

        protected internal override void Update()
        {
            if (Time.frameCount == 1) SceneObject.Destroy(victim);
        }

        protected internal override void LateUpdate()
        {
            if (Time.frameCount == 1) victimAliveInLateUpdate = victim.IsAlive();
        }
    }

    [Fact]
    public void Destroy_takes_effect_at_the_end_of_the_frame()
    {
        Killer k = null!;
        SceneObject victim = null!;
        LoadScenes(("Main", s =>
        {
            k = s.CreateObject("K").AddComponent<Killer>();
            victim = s.CreateObject("V");
            victim.AddComponent<Probe>();
            k.victim = victim;
        }));
        Host.Step(1);
        Assert.True(k.victimAliveInLateUpdate);
        Assert.False(victim.IsAlive());
        // V.LateUpdate still runs after the request, and OnDisable comes before OnDestroy at the
        // end of the frame.
        Assert.Equal(new[] { "V.Awake", "V.OnEnable", "V.Start", "V.Update", "V.LateUpdate", "V.OnDisable", "V.OnDestroy" }, Probe.Journal);
        // Inactive objects are included, so a victim that was only switched off would be found.
        Assert.Empty(SceneObject.FindObjectsOfType<Probe>(includeInactive: true));
    }

    /// <summary>
    /// Adds one entry for each OnDisable call, so the list shows both how often the hook ran and
    /// whether a destruction caused it.
    /// </summary>
    private sealed class DisableWatcher : Behaviour
    {
        public readonly List<bool> beingDestroyedAtDisable = new();

        protected internal override void OnDisable() => beingDestroyedAtDisable.Add(isBeingDestroyed);
    }

    [Fact]
    public void Disable_hooks_tell_a_destruction_from_a_deactivation()
    {
        DisableWatcher parent = null!, child = null!, alone = null!;
        LoadScenes(("Main", s =>
        {
            parent = s.CreateObject("P").AddComponent<DisableWatcher>();
            child = s.CreateObject("C").AddComponent<DisableWatcher>();
            child.transform.SetParent(parent.transform);
            alone = s.CreateObject("A").AddComponent<DisableWatcher>();
        }));

        parent.gameObject.SetActive(false);
        // Switched on again so that the destruction has something to disable. Otherwise OnDisable
        // would not run a second time and the true entries would be missing.
        parent.gameObject.SetActive(true);
        SceneObject.Destroy(parent.gameObject);
        SceneObject.Destroy(alone);
        Host.Step(1);

        Assert.Equal([false, true], parent.beingDestroyedAtDisable);
        Assert.Equal([false, true], child.beingDestroyedAtDisable);
        Assert.Equal([true], alone.beingDestroyedAtDisable);
        Assert.True(alone.gameObject.IsAlive());
        // Only the component was destroyed here, so the flag must not spread to the object that
        // carried it.
        Assert.False(alone.gameObject.isBeingDestroyed);
    }

    [Fact]
    public void Delayed_destroy_waits_in_scaled_time()
    {
        SceneObject v = null!;
        LoadScenes(("Main", s => v = s.CreateObject("V")));
        SceneObject.Destroy(v, 0.5f);
        // A step is a sixtieth of a second, so 0.5 seconds are 30 steps. After 29 the object
        // lives, 100 steps at time scale 0 add nothing, and the one step at normal scale completes
        // the 30.
        Host.Step(29);
        Assert.True(v.IsAlive());
        Time.timeScale = 0f;
        Host.Step(100);
        Assert.True(v.IsAlive());
        Time.timeScale = 1f;
        Host.Step(1);
        Assert.False(v.IsAlive());
    }

    [Fact]
    public void Destroying_a_parent_destroys_its_children()
    {
        SceneObject p = null!, c = null!;
        LoadScenes(("Main", s =>
        {
            p = s.CreateObject("P");
            c = s.CreateObject("C");
            c.transform.SetParent(p.transform);
        }));
        SceneObject.Destroy(p);
        Host.Step(1);
        Assert.False(c.IsAlive());
        // IsAlive is called on a null reference here and answers false instead of throwing, so
        // callers need no null check of their own.
        Assert.False(((SceneObject?)null).IsAlive());
    }

    /// <summary>
    /// The static slot outlives every scene, and nothing here clears it. That Instance reads null
    /// after the unload therefore rests on LiveRef, which no longer gives out a destroyed object.
    /// </summary>
    private sealed class Registered : Behaviour
    {
        private static LiveRef<Registered> _instance;
        public static Registered? Instance => _instance.Value;

        protected internal override void Awake() => _instance.Value = this;
    }

    [Fact]
    public void Registry_slot_reads_empty_after_its_scene_unloads_and_a_new_instance_registers()
    {
        Host.SetBuildList(new[]
        {
            new SceneDefinition("One", s => s.CreateObject("R1").AddComponent<Registered>()),
            new SceneDefinition("Two", s => s.CreateObject("Plain")),
            new SceneDefinition("Three", s => s.CreateObject("R3").AddComponent<Registered>()),
        });
        Host.LoadSceneNow(0);
        Assert.Equal("R1", Registered.Instance!.name);
        SceneManager.LoadScene(1);
        Host.Step(1);
        Assert.Null(Registered.Instance);
        SceneManager.LoadScene(2);
        Host.Step(1);
        Assert.Equal("R3", Registered.Instance!.name);
    }

    [Fact]
    public void Scene_load_happens_at_end_of_frame_is_logged_and_keeps_marked_objects()
    {
        SceneObject keeper = null!, dropped = null!;
        Host.SetBuildList(new[]
        {
            new SceneDefinition("Logo", s => { keeper = s.CreateObject("Keeper"); dropped = s.CreateObject("Dropped"); }),
            new SceneDefinition("Meadow", s => s.CreateObject("Tree")),
        });
        Host.LoadSceneNow(0);
        SceneObject.DontDestroyOnLoad(keeper);
        SceneManager.LoadScene(1);
        // The load was only requested, so the old scene is still the active one until the frame
        // ends.
        Assert.Equal(0, SceneManager.activeSceneBuildIndex);
        Host.Step(1);
        Assert.Equal(1, SceneManager.activeSceneBuildIndex);
        Assert.Equal(2, SceneManager.sceneCountInBuildSettings);
        Assert.True(keeper.IsAlive());
        Assert.False(dropped.IsAlive());
        Assert.NotNull(SceneObject.Find("Keeper"));
        // The log line must carry both the build index and the scene name; the order and the words
        // around them are left open.
        Assert.Contains(Logs.Lines, l => l.Level == LogLevel.Info && l.Message.Contains('1') && l.Message.Contains("Meadow", StringComparison.Ordinal));
    }

    [Fact]
    public void The_count_of_destroyed_components_rises_with_every_component_destroyed_and_only_then()
    {
        SceneObject whole = null!;
        Probe alone = null!;
        LoadScenes(("Main", s =>
        {
            whole = s.CreateObject("Whole");
            whole.AddComponent<Probe>();
            whole.AddComponent<Probe>();
            alone = s.CreateObject("Keeps").AddComponent<Probe>();
        }));
        // The counter is static and runs on across tests, so only differences are compared. The
        // first step destroys nothing and must leave it unchanged.
        var before = Component.destructions;
        Host.Step(1);
        var quiet = Component.destructions;
        SceneObject.Destroy(whole);
        SceneObject.Destroy(alone);
        Host.Step(1);

        Assert.Equal(before, quiet);
        // The object's two behaviours and the one destroyed alone, counted when the destructions were carried out.
        Assert.Equal(3, Component.destructions - quiet);
        Assert.True(alone.gameObject.IsAlive());
    }
}
