using System.Collections;
using System.Reflection;

namespace Hearthwood.Engine;

/// <summary>
/// A component with an enabled flag and the engine's hooks. The engine calls a hook only when a
/// subclass overrides it, so empty behaviours cost nothing per frame.
/// </summary>
public abstract class Behaviour : Component
{
    private bool _enabled = true;
    private bool _running;
    internal bool Awoken;
    internal bool Started;
    internal bool StartQueued;
    internal int UpdateSlot = -1;
    internal int LateUpdateSlot = -1;
    internal bool UpdatePaused;
    internal readonly HookSet Hooks;

    protected Behaviour()
    {
        Hooks = HookSet.For(GetType());
        AsBehaviour = this;
    }

    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (IsDestroyed || _gameObject_activeInHierarchy == false) return;
            if (value) BecomeRunning(); else StopRunning(stopRoutines: false);
        }
    }

    /// <summary>A pooled copy's behaviour comes back as a new one: never awoken or started, registered nowhere.</summary>
    internal void Revive(bool enabled)
    {
        _enabled = enabled;
        _running = false;
        Awoken = Started = StartQueued = false;
        UpdatePaused = false;
        UpdateSlot = LateUpdateSlot = -1;
    }

    /// <summary>Sets the flag of a behaviour not yet awake, without hooks.</summary>
    internal void SetEnabledQuiet(bool value) => _enabled = value;

    private bool _gameObject_activeInHierarchy => gameObject.activeInHierarchy && gameObject.scene is { IsBuilding: false };

    /// <summary>Enabled and on an active object: the state in which hooks run.</summary>
    public bool isActiveAndEnabled => _running;

    // A frame runs: input, UI events and clicks; pending Starts; fixed steps with triggers; Update;
    // due routines and delayed calls; agents, animators, particles, tweens; LateUpdate; cameras;
    // then destructions and a requested scene load.

    /// <summary>
    /// Once, the first time the object is active: at scene load or at once when instantiated.
    /// Runs before this behaviour's OnEnable, even when the behaviour starts disabled.
    /// </summary>
    protected internal virtual void Awake() { }

    /// <summary>
    /// When the object enters a scene (loaded with it or copied into it), active or not, before this
    /// behaviour's Awake: what play will need (lists, buffers) can be made here, at the load, so a
    /// part first shown late in a level allocates nothing then. Changes nothing play sees.
    /// </summary>
    protected internal virtual void OnEnterScene() { }

    /// <summary>Right after Awake, and each time the behaviour is enabled or its object activated again.</summary>
    protected internal virtual void OnEnable() { }

    /// <summary>
    /// Once, early in the first frame after the first OnEnable (after input and clicks, before fixed
    /// steps and Update); skipped while disabled and run when enabled again.
    /// </summary>
    protected internal virtual void Start() { }

    /// <summary>Every frame while enabled, after the fixed steps and before routines resume.</summary>
    protected internal virtual void Update() { }

    /// <summary>Every frame while enabled, after every Update, routine, tween and animator; before cameras follow.</summary>
    protected internal virtual void LateUpdate() { }

    /// <summary>
    /// Takes this behaviour's Update out of the frame until the behaviour is next disabled or its
    /// object deactivated: for one whose Update has nothing left to do that something else does not
    /// do for it (see <see cref="UpdatePhase"/>). Enabled again, it updates again, from the end of the list.
    /// </summary>
    protected void PauseUpdate()
    {
        if (UpdatePaused || !_running) return;
        UpdatePaused = true;
        BehaviourRunner.RemoveUpdater(this);
    }

    /// <summary>Whether <see cref="PauseUpdate"/> holds: running, with its Update out of the frame.</summary>
    protected bool updatePaused => UpdatePaused;

    /// <summary>
    /// When the behaviour is disabled or its object deactivated, and before OnDestroy; deactivation
    /// also stops this behaviour's routines and delayed calls.
    /// </summary>
    protected internal virtual void OnDisable() { }

    /// <summary>
    /// At the end of the frame in which a requested destruction falls due, or when its scene unloads; after
    /// OnDisable, and only when Awake ran.
    /// </summary>
    protected internal virtual void OnDestroy() { }

    /// <summary>When the game quits: on every awoken behaviour of the loaded scenes, active or not, before the application's own quit hooks.</summary>
    protected internal virtual void OnApplicationQuit() { }

    /// <summary>
    /// In a fixed step, before Update, when a pair with a trigger starts to overlap; every Enter of the
    /// step runs before every Stay, and every Stay before every Exit.
    /// </summary>
    protected internal virtual void OnTriggerEnter(Collider other) { }

    /// <summary>In every fixed step the pair overlaps, the step it entered included; after the Enters of that step.</summary>
    protected internal virtual void OnTriggerStay(Collider other) { }

    /// <summary>
    /// In the first fixed step the pair no longer overlaps, after that step's Stays. A collider that is
    /// disabled, deactivated or destroyed leaves without an Exit.
    /// </summary>
    protected internal virtual void OnTriggerExit(Collider other) { }

    /// <summary>
    /// The pointer pressed and released over this object's collider (seen by the main camera) and the UI
    /// did not take it; at the start of the frame, after UI pointer events and before pending Starts.
    /// </summary>
    protected internal virtual void OnClick() { }

    internal override void EnteredScene() => Guard(this, static b => b.OnEnterScene());

    internal override void OnObjectActivated()
    {
        if (!Awoken)
        {
            Awoken = true;
            Guard(this, static b => b.Awake());
            if (IsDestroyed || !gameObject.activeInHierarchy) return;
        }
        if (_enabled && !_running) BecomeRunning();
    }

    internal override void OnObjectDeactivated()
    {
        if (_running) StopRunning(stopRoutines: true);
        else Scheduler.StopAll(this);
    }

    internal override void DestroyInternal()
    {
        if (_running) StopRunning(stopRoutines: true);
        Scheduler.StopAll(this);
        if (Awoken) Guard(this, static b => b.OnDestroy());
        base.DestroyInternal();
    }

    private void BecomeRunning()
    {
        if (!Awoken)
        {
            Awoken = true;
            Guard(this, static b => b.Awake());
            if (IsDestroyed || !gameObject.activeInHierarchy || !_enabled) return;
        }
        _running = true;
        Guard(this, static b => b.OnEnable());
        if (!_running) return;
        if (!Started) BehaviourRunner.QueueStart(this);
        else BehaviourRunner.Register(this);
    }

    private void StopRunning(bool stopRoutines)
    {
        _running = false;
        UpdatePaused = false;
        BehaviourRunner.Unregister(this);
        Guard(this, static b => b.OnDisable());
        if (stopRoutines) Scheduler.StopAll(this);
    }

    /// <summary>Runs a hook; an exception is reported for that call and the rest of the call is skipped.</summary>
    internal static void Guard(Behaviour b, Action<Behaviour> hook)
    {
        try { hook(b); }
        catch (Exception e) { Log.Exception(e, b); }
    }

    public Coroutine StartCoroutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        return Scheduler.Start(this, routine);
    }

    /// <summary>
    /// Starts a routine that is started again and again on the handle of its last run, once that
    /// run has ended, so a new start makes no handle; while it still runs (or ended only this frame)
    /// a new handle is made. For a caller that holds the only reference to the handle it passes.
    /// </summary>
    public Coroutine StartCoroutine(IEnumerator routine, Coroutine? reuse)
    {
        ArgumentNullException.ThrowIfNull(routine);
        return Scheduler.Start(this, routine, reuse);
    }

    /// <summary>A handle of this behaviour that has run nothing yet, made ahead (at the load) for <see cref="StartCoroutine(IEnumerator, Coroutine?)"/>.</summary>
    public Coroutine IdleCoroutine() => Coroutine.Idle(this);

    public void StopCoroutine(Coroutine? routine)
    {
        if (routine != null) Scheduler.Stop(routine);
    }

    public void StopAllCoroutines() => Scheduler.StopAll(this);

    /// <summary>Calls the named parameterless method of this behaviour after a delay in scaled time.</summary>
    public void Invoke(string methodName, float seconds)
    {
        var method = HookSet.FindMethod(GetType(), methodName);
        if (method == null)
        {
            Log.Error($"Trying to Invoke method: {GetType().Name}.{methodName} couldn't be called.", this);
            return;
        }
        Scheduler.Delay(this, method, seconds);
    }

    public void CancelInvoke() => Scheduler.CancelInvokes(this, null);
    public void CancelInvoke(string methodName) => Scheduler.CancelInvokes(this, methodName);
    public bool IsInvoking(string methodName) => Scheduler.IsInvoking(this, methodName);
}

/// <summary>Which hooks a behaviour type overrides, found once per type.</summary>
internal sealed class HookSet
{
    private static readonly Dictionary<Type, HookSet> Cache = new();
    private static readonly Dictionary<(Type Type, string Name), MethodInfo?> Methods = new();
    public bool HasUpdate, HasLateUpdate, HasStart, HasQuit, HasTriggerEnter, HasTriggerStay, HasTriggerExit, HasClick;

    public static HookSet For(Type type)
    {
        lock (Cache)
        {
            if (Cache.TryGetValue(type, out var set)) return set;
            set = new HookSet
            {
                HasUpdate = Overrides(type, nameof(Behaviour.Update)),
                HasLateUpdate = Overrides(type, nameof(Behaviour.LateUpdate)),
                HasStart = Overrides(type, nameof(Behaviour.Start)),
                HasQuit = Overrides(type, nameof(Behaviour.OnApplicationQuit)),
                HasTriggerEnter = Overrides(type, nameof(Behaviour.OnTriggerEnter)),
                HasTriggerStay = Overrides(type, nameof(Behaviour.OnTriggerStay)),
                HasTriggerExit = Overrides(type, nameof(Behaviour.OnTriggerExit)),
                HasClick = Overrides(type, nameof(Behaviour.OnClick)),
            };
            Cache[type] = set;
            return set;
        }
    }

    private static bool Overrides(Type type, string name)
    {
        for (var t = type; t != null && t != typeof(Behaviour); t = t.BaseType)
            foreach (var m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (m.Name == name && m.GetBaseDefinition().DeclaringType == typeof(Behaviour)) return true;
        return false;
    }

    /// <summary>
    /// A parameterless instance method by name, as delayed calls and animation events name them;
    /// looked up once per type and name, since a search allocates and the game repeats its calls.
    /// </summary>
    public static MethodInfo? FindMethod(Type type, string name)
    {
        lock (Methods)
        {
            if (Methods.TryGetValue((type, name), out var found)) return found;
            for (var t = type; t != null && found == null; t = t.BaseType)
                found = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
            Methods[(type, name)] = found;
            return found;
        }
    }
}
