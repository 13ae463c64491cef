/*
 * Pins the order in which a behaviour's hooks run at scene load, on instantiation, on switching
 * objects and behaviours off and on, and after an exception. The test behaviours append to the
 * static Probe.Journal; a test builds a scene, runs frames with Host.Step and compares the journal
 * with the sequence it expects. Where only a later stretch matters, the journal is cleared midway.
 */
using Hearthwood.Engine;
using Hearthwood.Engine.Hosting;

namespace Engine.Tests.Core;

public sealed class LifecycleTests : EngineTestBase
{
    /// <summary>
    /// The journal is static and outlives a test, while xUnit builds a new instance of this class
    /// for each one, so clearing here gives a test an empty journal.
    /// </summary>
    public LifecycleTests() => Probe.Journal.Clear();

    private sealed class Spawner : Behaviour
    {
        public SceneObject? template;
        /// <summary>
        /// Compared for equality, so one copy is made, in the second frame after the load.
        /// </summary>
        public int spawnOnFrame = 2;

        protected internal override void Update()
        {
            Probe.Journal.Add("Spawner.Update");
            if (Time.frameCount == spawnOnFrame) SceneObject.Instantiate(template!, Vector3.Zero, Quaternion.Identity).name = "C";
        }
    }

    /// <summary>
    /// Awake and OnEnable run as a pair, object by object in creation order. Start, Update and
    /// LateUpdate instead go through both objects before the next phase begins, so B.Start comes
    /// ahead of A.Update.
    /// </summary>
    [Fact]
    public void Scene_load_wakes_everything_then_starts_everything_before_the_first_update()
    {
        LoadScenes(("Main", s =>
        {
            s.CreateObject("A").AddComponent<Probe>();
            s.CreateObject("B").AddComponent<Probe>();
        }));
        Assert.Equal(new[] { "A.Awake", "A.OnEnable", "B.Awake", "B.OnEnable" }, Probe.Journal);

        Host.Step(1);
        Assert.Equal(new[] { "A.Awake", "A.OnEnable", "B.Awake", "B.OnEnable", "A.Start", "B.Start", "A.Update", "B.Update", "A.LateUpdate", "B.LateUpdate" }, Probe.Journal);
    }

    /// <summary>
    /// In frame 2 the copy wakes inside Instantiate but gets no Start, Update or LateUpdate. In
    /// frame 3 C.Start comes even before Spawner.Update, because waiting starts run ahead of the
    /// frame's updates.
    /// </summary>
    [Fact]
    public void Object_instantiated_during_play_wakes_at_once_and_starts_before_its_next_update()
    {
        var template = new SceneObject("Template");
        template.AddComponent<Probe>();
        LoadScenes(("Main", s => s.CreateObject("S").AddComponent<Spawner>().template = template));

        Host.Step(1);
        Probe.Journal.Clear();
        Host.Step(1);
        // The copy is renamed after Instantiate returns, so its waking hooks carry the template's name.
        Assert.Equal(new[] { "Spawner.Update", "Template.Awake", "Template.OnEnable" }, Probe.Journal);

        Probe.Journal.Clear();
        Host.Step(1);
        Assert.Equal(new[] { "C.Start", "Spawner.Update", "C.Update", "C.LateUpdate" }, Probe.Journal);
    }

    /// <summary>Journals the hook an object's entering a scene runs, beside its waking.</summary>
    private sealed class Preparer : Behaviour
    {
        protected internal override void OnEnterScene() => Probe.Journal.Add($"{name}.OnEnterScene");
        protected internal override void Awake() => Probe.Journal.Add($"{name}.Awake");
    }

    [Fact]
    public void Entering_a_scene_reaches_every_object_active_or_not_before_it_wakes_and_a_copy_again()
    {
        var template = new SceneObject("Copy");
        template.AddComponent<Preparer>();
        SceneObject hidden = null!;
        LoadScenes(("Main", s =>
        {
            s.CreateObject("Shown").AddComponent<Preparer>();
            hidden = s.CreateObject("Hidden");
            // Switched off before the component is added, so Preparer cannot wake during the load
            // and only its OnEnterScene is journaled. Switching it on later must bring Awake
            // without a second OnEnterScene.
            hidden.SetActive(false);
            hidden.AddComponent<Preparer>();
        }));
        var atLoad = Probe.Journal.ToArray();
        Probe.Journal.Clear();
        hidden.SetActive(true);
        SceneObject.Instantiate(template);

        Assert.Equal(["Shown.OnEnterScene", "Shown.Awake", "Hidden.OnEnterScene"], atLoad);
        Assert.Equal(["Hidden.Awake", "Copy.OnEnterScene", "Copy.Awake"], Probe.Journal);
    }

    [Fact]
    public void Template_is_inert_until_copied()
    {
        // Made with new rather than by a scene's CreateObject, the template belongs to no scene.
        // That is why it counts as inactive in the hierarchy and three frames bring it no hook.
        var template = new SceneObject("T");
        template.AddComponent<Probe>();
        LoadScenes(("Main", _ => { }));
        Host.Step(3);
        Assert.Empty(Probe.Journal);
        Assert.False(template.activeInHierarchy);
    }

    [Fact]
    public void Deactivating_a_parent_disables_children_and_reactivating_enables_them_without_a_second_start()
    {
        SceneObject parent = null!, child = null!;
        LoadScenes(("Main", s =>
        {
            parent = s.CreateObject("P");
            child = s.CreateObject("K");
            child.AddComponent<Probe>();
            child.transform.SetParent(parent.transform);
        }));
        Host.Step(1);
        Assert.Equal(new[] { "K.Awake", "K.OnEnable", "K.Start", "K.Update", "K.LateUpdate" }, Probe.Journal);
        Probe.Journal.Clear();

        // activeSelf is the child's own switch and stays true; activeInHierarchy also depends on
        // the parent. OnDisable and OnEnable run inside the SetActive calls, with no frame between
        // them, and Start is absent because it ran in the first frame.
        parent.SetActive(false);
        Assert.False(child.activeInHierarchy);
        Assert.True(child.activeSelf);
        parent.SetActive(true);
        Assert.True(child.activeInHierarchy);
        Host.Step(1);
        Assert.Equal(new[] { "K.OnDisable", "K.OnEnable", "K.Update", "K.LateUpdate" }, Probe.Journal);
    }

    [Fact]
    public void A_disabled_behaviour_gets_no_update_and_starts_when_first_enabled()
    {
        Probe p = null!;
        LoadScenes(("Main", s => { p = s.CreateObject("A").AddComponent<Probe>(); }));
        // The load has already run Awake and OnEnable, but no frame has passed, so Start is still
        // due. It must wait through the two disabled frames and then come before the first Update.
        p.enabled = false;
        Host.Step(2);
        Assert.DoesNotContain("A.Start", Probe.Journal);
        Assert.DoesNotContain("A.Update", Probe.Journal);
        p.enabled = true;
        Host.Step(1);
        // The journal also holds the waking, enabling and late-update entries, so only the two
        // hooks whose order matters are picked out.
        Assert.Equal(new[] { "A.Start", "A.Update" }, Probe.Journal.Where(e => e is "A.Start" or "A.Update"));
    }

    /// <summary>
    /// B is inactive, so the plain query finds one Probe and the one that includes inactive objects
    /// finds two.
    /// </summary>
    [Fact]
    public void Find_queries_see_loaded_scenes_and_inactive_objects_only_on_request()
    {
        LoadScenes(("Main", s =>
        {
            s.CreateObject("A").AddComponent<Probe>();
            var b = s.CreateObject("B");
            b.AddComponent<Probe>();
            b.SetActive(false);
        }));
        Assert.Single(SceneObject.FindObjectsOfType<Probe>());
        Assert.Equal(2, SceneObject.FindObjectsOfType<Probe>(includeInactive: true).Length);
        Assert.Equal("A", SceneObject.FindObjectOfType<Probe>()!.name);
    }

    /// <summary>
    /// Bad is created first and so updates before Good. Good.Update in the journal therefore shows
    /// that the throw ended Bad's hook and not the phase.
    /// </summary>
    [Fact]
    public void An_exception_in_a_hook_is_logged_and_the_frame_goes_on()
    {
        LoadScenes(("Main", s =>
        {
            s.CreateObject("Bad").AddComponent<Thrower>();
            s.CreateObject("Good").AddComponent<Probe>();
        }));
        Host.Step(1);
        Assert.Contains("Good.Update", Probe.Journal);
        Assert.Contains(Logs.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("boom", StringComparison.Ordinal));
    }

    private sealed class Thrower : Behaviour
    {
        protected internal override void Update() => throw new InvalidOperationException("boom");
    }
}
