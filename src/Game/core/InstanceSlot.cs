using Hearthwood.Engine;

/// <summary>
/// A manager's static reference and the three ways a manager registers in it at creation. The slot
/// reads empty once its component's object is gone, so the next scene's manager registers anew.
/// </summary>
public struct InstanceSlot<T> where T : Component
{
    private LiveRef<T> _ref;

    public readonly T? Value => _ref.Value;

    /// <summary>Last created wins: always take the slot.</summary>
    public void KeepLast(T candidate) => _ref.Value = candidate;

    /// <summary>First live wins: a duplicate stays alive but unregistered.</summary>
    public void KeepFirst(T candidate)
    {
        if (!_ref.HasValue) _ref.Value = candidate;
    }

    /// <summary>
    /// First live wins and a duplicate removes its own object (at the end of the frame). True when
    /// the candidate holds the slot afterwards.
    /// </summary>
    public bool KeepFirstOrRemove(T candidate)
    {
        var registered = _ref.Value;
        if (registered != null && registered != candidate)
        {
            SceneObject.Destroy(candidate.gameObject);
            return false;
        }
        _ref.Value = candidate;
        return true;
    }

    public void Clear() => _ref.Value = null;
}
