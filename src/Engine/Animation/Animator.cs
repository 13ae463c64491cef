using System.Reflection;

namespace Hearthwood.Engine;

/// <summary>
/// Plays named states of clips on layers. Each layer plays one state; upper layers are applied after
/// lower ones, so they win on the targets they share. Playing the state a layer already plays
/// continues it; a non-looping state that ends hands its layer back to the layer's default state
/// (an upper layer without one goes idle and stops driving its targets). Disabling the animator
/// freezes it where it is.
/// </summary>
public sealed class Animator : Behaviour
{
    // A huge step on a very short looping clip would otherwise spin through thousands of wraps.
    private const int MaxWrapsPerAdvance = 64;

    private static readonly HashSet<(AnimationClip Clip, string Name)> Reported = new();

    public List<AnimatorState> states = new();

    /// <summary>Multiplies the time every layer advances by.</summary>
    public float speed = 1f;

    internal int Slot = -1;
    private List<AnimatorState>? _builtFrom;
    private int _builtCount;
    private Layer[] _layers = [];
    private Binding?[] _bindings = [];
    private HashSet<string>? _unknownStates;

    // Poses sampled but not written yet, at most one per layer, in the order they were last sampled:
    // a pose overwrites its clip's targets whole, so only a layer's latest one matters (written in
    // that order, the last to drive a target wins, as it did when sampled). They are written when
    // something reads or writes one of those transforms (drawing, contacts, game code, a dump), or
    // when a layer's clip changes. Headless, limbs nobody looks at are never posed.
    private readonly List<Layer> _pending = new(2);
    private readonly List<Transform> _posed = new();

    private sealed class Layer
    {
        public int DefaultState = -1;
        public int Current = -1;
        public float Time;
        public int NextEvent;
        public int Serial;

        // The pose sampled and not yet written, while this layer is in the animator's pending list.
        public AnimationClip? PendingClip;
        public Binding? PendingBinding;
        public float PendingTime;
    }

    /// <summary>What a state's clip resolves to on this object: track targets, and event receivers once first fired.</summary>
    private sealed class Binding
    {
        public required AnimationClip Clip;
        public required Transform?[] Targets;
        public required Receiver[]?[] Receivers;
        // Per track, the last rotation sampled and its quaternion: many tracks hold still for long stretches.
        public required Vector3[] LastEuler;
        public required Quaternion[] LastRotation;
        // Some track switches its target on or off.
        public required bool Switches;
    }

    private readonly record struct Receiver(Behaviour Owner, Action Call);

    public int layerCount
    {
        get
        {
            EnsureBuilt();
            return _layers.Length;
        }
    }

    // Laid out and bound with the scene, so a state first played late in a level makes nothing then;
    // a clip whose parts or event receivers are not all there yet is bound when it plays, as before.
    protected internal override void OnEnterScene()
    {
        EnsureBuilt();
        var targets = 0;
        for (var i = 0; i < states.Count; i++)
        {
            if (states[i].clip is { } clip && _bindings[i] == null) _bindings[i] = BindAhead(clip);
            targets += _bindings[i]?.Targets.Length ?? 0;
        }
        // Room to mark every part a pose may wait to be written to.
        _posed.EnsureCapacity(targets);
        _pending.EnsureCapacity(_layers.Length);
    }

    private Binding? BindAhead(AnimationClip clip)
    {
        clip.Prepare();
        foreach (var track in clip.tracks)
            if (!string.IsNullOrEmpty(track.path) && transform.Find(track.path) == null) return null;
        var binding = Bind(clip);
        for (var e = 0; e < clip.events.Count; e++)
            if (ReceiversOf(clip.events[e].functionName) is { Length: > 0 } found) binding.Receivers[e] = found;
        return binding;
    }

    protected internal override void OnEnable() => AnimatorSystem.Register(this);

    protected internal override void OnDisable()
    {
        // A disabled animator freezes where it is: its last pose is written now.
        SettlePoses();
        AnimatorSystem.Unregister(this);
    }

    /// <summary>Plays a state on its layer from the start, unless that layer already plays it.</summary>
    public void Play(string stateName)
    {
        EnsureBuilt();
        var index = FindState(stateName);
        if (index < 0)
        {
            // Callers often play every frame; one line per missing name is enough.
            if ((_unknownStates ??= new HashSet<string>()).Add(stateName))
                Log.Warning($"Animator on '{name}' has no state named '{stateName}'.", this);
            return;
        }
        var layer = _layers[states[index].layer];
        if (layer.Current != index) Enter(layer, index);
    }

    /// <summary>The state a layer plays, or none when the layer is idle or does not exist.</summary>
    public AnimatorState? GetCurrentState(int layer)
    {
        EnsureBuilt();
        if (layer < 0 || layer >= _layers.Length) return null;
        var current = _layers[layer].Current;
        return current < 0 ? null : states[current];
    }

    /// <summary>Whether any layer plays the named state.</summary>
    public bool IsPlaying(string stateName)
    {
        EnsureBuilt();
        foreach (var layer in _layers)
            if (layer.Current >= 0 && states[layer.Current].name == stateName) return true;
        return false;
    }

    /// <summary>Seconds into the current pass of the layer's state.</summary>
    public float GetTime(int layer)
    {
        EnsureBuilt();
        return layer >= 0 && layer < _layers.Length ? _layers[layer].Time : 0f;
    }

    /// <summary>How far through its clip the layer's state is, 0 to 1 (within the current loop for a looping clip).</summary>
    public float GetNormalizedTime(int layer)
    {
        var state = GetCurrentState(layer);
        var length = state?.clip?.Duration ?? 0f;
        return length > 0f ? Mathf.Clamp01(_layers[layer].Time / length) : 0f;
    }

    internal void Advance(float dt)
    {
        EnsureBuilt();
        var delta = dt * speed;
        if (delta <= 0f) return;
        for (var i = 0; i < _layers.Length; i++)
        {
            AdvanceLayer(_layers[i], delta);
            // An event may have switched this animator off or destroyed it.
            if (!isActiveAndEnabled) return;
        }
    }

    private void AdvanceLayer(Layer layer, float delta)
    {
        if (layer.Current < 0) return;
        var stateIndex = layer.Current;
        var clip = states[stateIndex].clip;
        // A state without a clip holds its layer without driving anything.
        if (clip == null) return;
        var binding = _bindings[stateIndex];
        if (binding == null || !ReferenceEquals(binding.Clip, clip)) binding = _bindings[stateIndex] = Bind(clip);
        var serial = layer.Serial;
        var length = clip.Duration;
        var t = layer.Time + delta;

        if (clip.loop && length > 0f)
        {
            for (var wraps = 0; t >= length; wraps++)
            {
                if (wraps == MaxWrapsPerAdvance)
                {
                    t %= length;
                    break;
                }
                layer.Time = length;
                if (!FireEvents(layer, clip, binding, length, serial)) return;
                t -= length;
                layer.NextEvent = 0;
            }
            layer.Time = t;
            Pose(layer, clip, binding, t);
            FireEvents(layer, clip, binding, t, serial);
            return;
        }

        var ended = t >= length;
        if (ended) t = length;
        layer.Time = t;
        Pose(layer, clip, binding, t);
        if (!FireEvents(layer, clip, binding, t, serial)) return;
        if (ended) Enter(layer, layer.DefaultState);
    }

    /// <summary>Fires the state's events due by the given time; false when a receiver changed the layer or the animator.</summary>
    private bool FireEvents(Layer layer, AnimationClip clip, Binding binding, float upTo, int serial)
    {
        var events = clip.events;
        while (layer.NextEvent < events.Count && events[layer.NextEvent].time <= upTo)
        {
            var index = layer.NextEvent++;
            var receivers = binding.Receivers[index] ??= FindReceivers(clip, events[index].functionName);
            foreach (var receiver in receivers)
            {
                if (!receiver.Owner.IsAlive()) continue;
                try { receiver.Call(); }
                catch (Exception e) { Log.Exception(e, receiver.Owner); }
            }
            if (layer.Serial != serial || !isActiveAndEnabled) return false;
        }
        return true;
    }

    /// <summary>
    /// The layer's pose at this time, noted on its targets and written when one of them is read; at
    /// once for a clip that switches objects on or off (that runs their own hooks, which may look at
    /// any pose), and when the engine redoes all its work.
    /// </summary>
    private void Pose(Layer layer, AnimationClip clip, Binding binding, float t)
    {
        if (!ChangeTracking.enabled || binding.Switches)
        {
            SettlePoses();
            ApplyPose(clip, binding, t);
            return;
        }
        if (layer.PendingClip != null)
        {
            if (ReferenceEquals(layer.PendingClip, clip) && ReferenceEquals(layer.PendingBinding, binding))
            {
                // Its targets are still marked: nothing wrote the poses since.
                layer.PendingTime = t;
                LastSampled(layer);
                return;
            }
            // Another clip on this layer drives other targets: what the last one sampled is written first.
            SettlePoses();
        }
        var tracks = clip.tracks;
        for (var i = 0; i < tracks.Count; i++)
        {
            var target = binding.Targets[i];
            if (!target.IsAlive() || ReferenceEquals(target!.posePending, this)) continue;
            // Another animator's pose there came first.
            target.posePending?.SettlePoses();
            target.posePending = this;
            // The contact step writes it when it looks at the colliders it places.
            if (target.colliderCount != 0) Contacts.NoteMoved(target);
            _posed.Add(target);
        }
        layer.PendingClip = clip;
        layer.PendingBinding = binding;
        layer.PendingTime = t;
        _pending.Add(layer);
    }

    // Moves a layer already pending to the end of the list, as the latest sampled.
    private void LastSampled(Layer layer)
    {
        var last = _pending.Count - 1;
        if (ReferenceEquals(_pending[last], layer)) return;
        for (var i = 0; i < last; i++)
        {
            if (!ReferenceEquals(_pending[i], layer)) continue;
            _pending.RemoveAt(i);
            _pending.Add(layer);
            return;
        }
    }

    /// <summary>Writes the poses sampled and not written yet, in the order they were sampled.</summary>
    internal void SettlePoses()
    {
        if (_pending.Count == 0) return;
        foreach (var t in _posed)
            if (ReferenceEquals(t.posePending, this)) t.posePending = null;
        _posed.Clear();
        for (var i = 0; i < _pending.Count; i++)
        {
            var layer = _pending[i];
            ApplyPose(layer.PendingClip!, layer.PendingBinding!, layer.PendingTime);
            layer.PendingClip = null;
            layer.PendingBinding = null;
        }
        _pending.Clear();
    }

    private void ApplyPose(AnimationClip clip, Binding binding, float t)
    {
        var tracks = clip.tracks;
        for (var i = 0; i < tracks.Count; i++)
        {
            var target = binding.Targets[i];
            if (!target.IsAlive()) continue;
            var track = tracks[i];
            var value = track.Sample(t);
            switch (track.property)
            {
                case TrackProperty.Position: target!.localPosition = value; break;
                case TrackProperty.Rotation:
                    if (!SameBits(value, binding.LastEuler[i]))
                    {
                        binding.LastEuler[i] = value;
                        binding.LastRotation[i] = Mathf.Euler(value);
                    }
                    target!.localRotation = binding.LastRotation[i];
                    break;
                case TrackProperty.Scale: target!.localScale = value; break;
                case TrackProperty.Active:
                    var active = value.X > 0.5f;
                    if (target!.gameObject.activeSelf != active) target.gameObject.SetActive(active);
                    break;
            }
        }
    }

    // Bit for bit, so a signed zero or a NaN is never taken for another value.
    private static bool SameBits(Vector3 a, Vector3 b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X)
        && BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y)
        && BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z);

    private void Enter(Layer layer, int stateIndex)
    {
        layer.Current = stateIndex;
        layer.Time = 0f;
        layer.NextEvent = 0;
        layer.Serial++;
    }

    private int FindState(string stateName)
    {
        for (var i = 0; i < states.Count; i++)
            if (states[i].name == stateName) return i;
        return -1;
    }

    /// <summary>Lays out the layers when the state list is first used or replaced; every layer starts in its default state.</summary>
    private void EnsureBuilt()
    {
        if (ReferenceEquals(_builtFrom, states) && _builtCount == states.Count) return;
        _builtFrom = states;
        _builtCount = states.Count;
        var layerCount = 1;
        foreach (var s in states)
        {
            if (s.layer < 0)
            {
                Log.Error($"Animator state '{s.name}' on '{name}' has layer {s.layer}; it is played on the base layer.", this);
                s.layer = 0;
            }
            layerCount = Math.Max(layerCount, s.layer + 1);
            s.clip?.Prepare();
        }
        _layers = new Layer[layerCount];
        for (var i = 0; i < layerCount; i++) _layers[i] = new Layer();
        _bindings = new Binding?[states.Count];
        for (var i = 0; i < states.Count; i++)
        {
            var layer = _layers[states[i].layer];
            if (states[i].isDefault && layer.DefaultState < 0) layer.DefaultState = i;
        }
        // The base layer always has somewhere to return to: its first state unless one is marked.
        if (_layers[0].DefaultState < 0)
            for (var i = 0; i < states.Count && _layers[0].DefaultState < 0; i++)
                if (states[i].layer == 0) _layers[0].DefaultState = i;
        foreach (var layer in _layers)
            if (layer.DefaultState >= 0) Enter(layer, layer.DefaultState);
    }

    private Binding Bind(AnimationClip clip)
    {
        clip.Prepare();
        var targets = new Transform?[clip.tracks.Count];
        for (var i = 0; i < targets.Length; i++)
        {
            var path = clip.tracks[i].path;
            targets[i] = string.IsNullOrEmpty(path) ? transform : transform.Find(path);
            if (targets[i] == null && Reported.Add((clip, "path:" + path)))
                Log.Warning($"Animation clip '{clip.name}' drives '{path}', which is not under '{name}'.", this);
        }
        var lastEuler = new Vector3[targets.Length];
        // A NaN no key is written as, so every track converts on its first pose.
        Array.Fill(lastEuler, new Vector3(BitConverter.Int32BitsToSingle(-1)));
        return new Binding
        {
            Clip = clip,
            Targets = targets,
            Receivers = new Receiver[]?[clip.events.Count],
            LastEuler = lastEuler,
            LastRotation = new Quaternion[targets.Length],
            Switches = clip.tracks.Exists(k => k.property == TrackProperty.Active),
        };
    }

    private Receiver[] FindReceivers(AnimationClip clip, string functionName)
    {
        var found = ReceiversOf(functionName);
        if (found.Length == 0 && Reported.Add((clip, functionName)))
            Log.Error($"Animation clip '{clip.name}' calls '{functionName}' at an event, but no behaviour on '{name}' has that method.", this);
        return found;
    }

    private Receiver[] ReceiversOf(string functionName)
    {
        var found = new List<Receiver>();
        foreach (var behaviour in gameObject.GetComponents<Behaviour>())
        {
            var method = HookSet.FindMethod(behaviour.GetType(), functionName);
            if (method == null) continue;
            var call = method.ReturnType == typeof(void)
                ? method.CreateDelegate<Action>(behaviour)
                : () => method.Invoke(behaviour, null);
            found.Add(new Receiver(behaviour, call));
        }
        return found.ToArray();
    }

    internal static void ResetReports() => Reported.Clear();
}
