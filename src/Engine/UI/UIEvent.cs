namespace Hearthwood.Engine;

/// <summary>
/// What a button does when clicked: the calls set in content, then the listeners added by code.
/// RemoveAllListeners removes only the listeners added by code.
/// </summary>
public sealed class UIEvent
{
    [NonSerialized] private readonly List<Action> _listeners = new();
    [NonSerialized] private Action[] _snapshot = [];
    [NonSerialized] private int _snapshotCount;
    [NonSerialized] private bool _dirty;
    [NonSerialized] private int _invoking;

    public List<PersistentCall> calls = new();

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _listeners.Add(listener);
        _dirty = true;
    }

    /// <summary>Room for this many listeners and a click's copy of them, made ahead: a button whose listeners are set anew at each showing then clicks without allocating.</summary>
    public void ReserveListeners(int count)
    {
        _listeners.EnsureCapacity(count);
        if (_snapshot.Length < count) Array.Resize(ref _snapshot, count);
    }

    public void RemoveListener(Action listener)
    {
        if (_listeners.Remove(listener)) _dirty = true;
    }

    public void RemoveAllListeners()
    {
        _listeners.Clear();
        _dirty = true;
    }

    /// <summary>Runs every call; one that throws is logged and the rest still run.</summary>
    public void Invoke()
    {
        foreach (var call in calls) call.Invoke();
        var snapshot = _snapshot;
        var count = _snapshotCount;
        if (_dirty)
        {
            // The copy is refilled when it has the room, unless a click from inside a listener would
            // overwrite the one the outer click is still walking.
            count = _listeners.Count;
            if (_invoking > 0 || snapshot.Length < count) snapshot = new Action[count];
            _listeners.CopyTo(snapshot);
            Array.Clear(snapshot, count, snapshot.Length - count);
            (_snapshot, _snapshotCount) = (snapshot, count);
            _dirty = false;
        }
        // A listener may add or remove listeners; this click still runs the set it started with.
        _invoking++;
        try
        {
            for (var i = 0; i < count; i++)
            {
                try { snapshot[i](); }
                catch (Exception e) { Log.Exception(e); }
            }
        }
        finally { _invoking--; }
    }
}
