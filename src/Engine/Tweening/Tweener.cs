namespace Hearthwood.Engine;

/// <summary>
/// A handle to a running tween, returned by the <see cref="Tween"/> factories. Settings chain:
/// <c>Tween.Move(t, p, 1f).SetDelay(0.5f).SetEase(Ease.Linear).OnComplete(Done)</c>. Once the
/// tween has ended or been killed the handle reads inactive and its setters do nothing, even
/// after the engine has reused the tween for another one. The default handle is inactive.
/// </summary>
public readonly struct Tweener
{
    private readonly TweenState? _state;
    private readonly int _version;

    internal Tweener(TweenState state)
    {
        _state = state;
        _version = state.Version;
    }

    /// <summary>True until the tween completes, is killed or its target is gone.</summary>
    public bool IsActive => _state != null && _state.Version == _version && !_state.Killed;

    /// <summary>Waits this many seconds of scaled time before starting. Only before the tween has started.</summary>
    public Tweener SetDelay(float seconds)
    {
        if (IsActive && !_state!.Started) _state.DelayLeft = Math.Max(seconds, 0f);
        return this;
    }

    public Tweener SetEase(Ease ease)
    {
        if (IsActive)
        {
            _state!.Ease = ease;
            _state.Curve = null;
        }
        return this;
    }

    /// <summary>Eases by a curve evaluated over progress 0 to 1.</summary>
    public Tweener SetEase(AnimationCurve curve)
    {
        ArgumentNullException.ThrowIfNull(curve);
        if (IsActive) _state!.Curve = curve;
        return this;
    }

    /// <summary>Plays <paramref name="loops"/> times in all (-1 for ever).</summary>
    public Tweener SetLoops(int loops, LoopType loopType = LoopType.Restart)
    {
        if (IsActive)
        {
            _state!.Loops = loops < 0 ? -1 : Math.Max(loops, 1);
            _state.LoopType = loopType;
        }
        return this;
    }

    /// <summary>
    /// Treats the given end as an offset from where the target stands when the tween starts
    /// (after its delay); for rotations, as a turn applied on top of the start rotation.
    /// Shakes and turns about an axis are relative already.
    /// </summary>
    public Tweener SetRelative(bool relative = true)
    {
        if (IsActive && !_state!.Started) _state.Relative = relative;
        return this;
    }

    /// <summary>Ties the tween to an object: once that is no longer alive, the tween is dropped quietly.</summary>
    public Tweener SetTarget(SceneObject target)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (IsActive) _state!.TargetObject = target;
        return this;
    }

    /// <summary>Ties the tween to a component: once that is no longer alive, the tween is dropped quietly.</summary>
    public Tweener SetTarget(Component target)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (IsActive) _state!.TargetComponent = target;
        return this;
    }

    /// <summary>Runs once, when the delay is over and the tween starts.</summary>
    public Tweener OnStart(Action callback)
    {
        if (IsActive) _state!.StartCallback = callback;
        return this;
    }

    /// <summary>Runs when the last loop ends; never for an endless tween, a killed one or one whose target is gone.</summary>
    public Tweener OnComplete(Action callback)
    {
        if (IsActive) _state!.CompleteCallback = callback;
        return this;
    }

    /// <summary>Stops the tween where it is, without its completion callback.</summary>
    public void Kill()
    {
        if (IsActive) _state!.Kill();
    }
}
