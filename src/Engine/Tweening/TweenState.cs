namespace Hearthwood.Engine;

/// <summary>
/// One tween's settings and progress. Instances are pooled by <see cref="TweenManager"/>; the
/// version changes on every reuse, so a handle kept from an earlier life reads as inactive.
/// </summary>
internal sealed class TweenState
{
    // Float steps of 1/60 s add up a hair short of round durations; this keeps "1 s" due after 60 frames.
    private const double Slack = 1e-6;
    private const float MinimumDuration = 1e-5f;

    public int Version;
    public bool Killed { get; private set; }
    public int CreatedFrame;

    public TweenKind Kind;
    public Transform? Transform;
    public SceneObject? TargetObject;
    public Component? TargetComponent;
    public Func<float>? Getter;
    public Action<float>? Setter;

    /// <summary>The end value as given (floats and angles in X); an offset when relative.</summary>
    public Vector3 Value;
    public Quaternion RotationValue;
    public Vector3 Axis;

    /// <summary>Start and end of vector tweens; floats and angles use X.</summary>
    public Vector3 From, To;
    public Quaternion FromRotation, ToRotation;

    public float Duration;
    private double _inverseDuration;
    public double DelayLeft;
    public double LoopTime;
    public bool Started;
    public bool Backward;
    public int Loops;
    public int LoopsDone;
    public LoopType LoopType;
    public bool Relative;
    public Ease Ease;
    public AnimationCurve? Curve;
    public Action? StartCallback;
    public Action? CompleteCallback;

    public float ShakeStrength;
    public float ShakeRandomness;
    public bool ShakeFadeOut;
    public int ShakeVibrato;

    /// <summary>Offsets visited by a shake, the first and last zero; handed back to the manager when the tween ends, for the next shake.</summary>
    public Vector3[] ShakeOffsets = [];

    public void Begin(TweenKind kind, Transform? transform, float duration)
    {
        Kind = kind;
        Transform = transform;
        // A duration inside the timing slack could never finish a loop; it plays as an instant tween.
        Duration = duration > MinimumDuration ? duration : 0f;
        _inverseDuration = Duration > 0f ? 1.0 / Duration : 0.0;
        CreatedFrame = Time.frameCount;
        Ease = kind == TweenKind.ShakePosition ? Ease.Linear : Ease.OutQuad;
        Loops = 1;
    }

    /// <summary>Forgets everything that refers to game objects and code, and ends this life.</summary>
    public void Release()
    {
        Version++;
        Killed = false;
        Transform = null;
        TargetObject = null;
        TargetComponent = null;
        Getter = null;
        Setter = null;
        Curve = null;
        StartCallback = null;
        CompleteCallback = null;
        Value = default;
        RotationValue = Quaternion.Identity;
        Axis = default;
        DelayLeft = 0;
        LoopTime = 0;
        Started = false;
        Backward = false;
        LoopsDone = 0;
        LoopType = LoopType.Restart;
        Relative = false;
    }

    /// <summary>Ends this tween; the manager returns it to the pool after the current advance.</summary>
    public void Kill()
    {
        Killed = true;
        TweenManager.HasEnded = true;
    }

    public bool TargetAlive =>
        (Transform == null || Transform.IsAlive())
        && (TargetObject == null || TargetObject.IsAlive())
        && (TargetComponent == null || TargetComponent.IsAlive());

    /// <summary>Advances by a step of scaled time; marks itself killed when it ends or its target is gone.</summary>
    public void Step(double dt)
    {
        if (!TargetAlive)
        {
            Kill();
            return;
        }
        if (!Started)
        {
            DelayLeft -= dt;
            if (DelayLeft > Slack) return;
            dt = Math.Max(-DelayLeft, 0);
            Started = true;
            if (!CaptureStart()) return;
            if (StartCallback != null)
            {
                Run(StartCallback);
                if (Killed) return;
                if (!TargetAlive) { Kill(); return; }
            }
        }

        LoopTime += dt;
        if (Duration <= 0f)
        {
            Finish();
            return;
        }
        while (LoopTime + Slack >= Duration)
        {
            if (Loops >= 0 && LoopsDone + 1 >= Loops)
            {
                Finish();
                return;
            }
            LoopTime = Math.Max(LoopTime - Duration, 0);
            LoopsDone++;
            if (LoopType == LoopType.Yoyo) Backward = !Backward;
            else if (LoopType == LoopType.Incremental) ShiftByChange();
        }
        Apply(Eased((float)(LoopTime * _inverseDuration)));
    }

    private void Finish()
    {
        Apply(Eased(1f));
        if (Killed) return;
        Kill();
        if (CompleteCallback != null) Run(CompleteCallback);
    }

    private float Eased(float progress)
    {
        var t = Backward ? 1f - progress : progress;
        return Curve != null ? Curve.Evaluate(t) : Easing.Evaluate(Ease, t);
    }

    /// <summary>Reads where the target stands now; false when a getter failed and the tween was dropped.</summary>
    private bool CaptureStart()
    {
        var t = Transform!;
        switch (Kind)
        {
            case TweenKind.Position:
                From = t.position;
                To = Relative ? From + Value : Value;
                break;
            case TweenKind.LocalPosition:
                From = t.localPosition;
                To = Relative ? From + Value : Value;
                break;
            case TweenKind.PositionY:
                From.X = t.position.Y;
                To.X = Relative ? From.X + Value.X : Value.X;
                break;
            case TweenKind.Rotation:
                FromRotation = t.rotation;
                ToRotation = Relative ? FromRotation * RotationValue : RotationValue;
                break;
            case TweenKind.LocalRotation:
                FromRotation = t.localRotation;
                ToRotation = Relative ? FromRotation * RotationValue : RotationValue;
                break;
            case TweenKind.RotateAround:
                FromRotation = t.rotation;
                From.X = 0f;
                To.X = Value.X;
                break;
            case TweenKind.Scale:
                From = t.localScale;
                To = Relative ? From + Value : Value;
                break;
            case TweenKind.ShakePosition:
                From = t.localPosition;
                FillShakeOffsets();
                break;
            case TweenKind.Float:
                try { From.X = Getter!(); }
                catch (Exception e)
                {
                    Log.Exception(e, Context);
                    Kill();
                    return false;
                }
                To.X = Relative ? From.X + Value.X : Value.X;
                break;
        }
        return true;
    }

    /// <summary>An additive loop starts where the last one ended and goes as far again.</summary>
    private void ShiftByChange()
    {
        switch (Kind)
        {
            case TweenKind.Rotation:
            case TweenKind.LocalRotation:
                var change = ToRotation * Quaternion.Inverse(FromRotation);
                FromRotation = ToRotation;
                ToRotation = Quaternion.Normalize(change * ToRotation);
                break;
            case TweenKind.ShakePosition:
                break;
            default:
                var delta = To - From;
                From = To;
                To += delta;
                break;
        }
    }

    private void Apply(float e)
    {
        var t = Transform;
        switch (Kind)
        {
            case TweenKind.Position:
                t!.position = From + (To - From) * e;
                break;
            case TweenKind.LocalPosition:
                t!.localPosition = From + (To - From) * e;
                break;
            case TweenKind.PositionY:
                var p = t!.position;
                p.Y = From.X + (To.X - From.X) * e;
                t.position = p;
                break;
            case TweenKind.Rotation:
                t!.rotation = Quaternion.Slerp(FromRotation, ToRotation, e);
                break;
            case TweenKind.LocalRotation:
                t!.localRotation = Quaternion.Slerp(FromRotation, ToRotation, e);
                break;
            case TweenKind.RotateAround:
                var halfAngle = (From.X + (To.X - From.X) * e) * (0.5f * Mathf.Deg2Rad);
                var (sin, cos) = MathF.SinCos(halfAngle);
                t!.rotation = new Quaternion(Axis * sin, cos) * FromRotation;
                break;
            case TweenKind.Scale:
                t!.localScale = From + (To - From) * e;
                break;
            case TweenKind.ShakePosition:
                t!.localPosition = From + ShakeOffsetAt(e);
                break;
            case TweenKind.Float:
                try { Setter!(From.X + (To.X - From.X) * e); }
                catch (Exception ex)
                {
                    Log.Exception(ex, Context);
                    Kill();
                }
                break;
        }
    }

    /// <summary>
    /// The shake visits <see cref="ShakeVibrato"/> offsets and comes back to rest. Each offset lies
    /// roughly opposite the previous one, turned by up to the randomness in degrees, so the motion
    /// reads as a vibration rather than a drift; with fade out the offsets shrink towards the end.
    /// </summary>
    private void FillShakeOffsets()
    {
        var segments = ShakeVibrato + 1;
        var offsets = ShakeOffsets;
        offsets[0] = Vector3.Zero;
        offsets[segments] = Vector3.Zero;
        var direction = RandomDirection();
        for (var k = 1; k < segments; k++)
        {
            if (k > 1) direction = TurnAway(-direction, ShakeRandomness);
            var size = ShakeFadeOut ? ShakeStrength * (segments - k) / segments : ShakeStrength;
            offsets[k] = direction * size;
        }
    }

    private Vector3 ShakeOffsetAt(float e)
    {
        var segments = ShakeVibrato + 1;
        var s = Mathf.Clamp01(e) * segments;
        var i = Math.Min((int)s, segments - 1);
        var frac = s - i;
        return ShakeOffsets[i] + (ShakeOffsets[i + 1] - ShakeOffsets[i]) * frac;
    }

    private static Vector3 RandomDirection()
    {
        var v = Rng.insideUnitSphere;
        return v.LengthSquared() > 1e-8f ? Vector3.Normalize(v) : Vector3.UnitX;
    }

    /// <summary>The direction turned by a random angle of at most the given degrees about a random perpendicular axis.</summary>
    private static Vector3 TurnAway(Vector3 direction, float maxDegrees)
    {
        var axis = Vector3.Cross(direction, RandomDirection());
        if (axis.LengthSquared() < 1e-8f) axis = Vector3.Cross(direction, MathF.Abs(direction.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX);
        axis = Vector3.Normalize(axis);
        var angle = Rng.Range(-maxDegrees, maxDegrees) * Mathf.Deg2Rad;
        return Vector3.Normalize(Vector3.Transform(direction, Quaternion.CreateFromAxisAngle(axis, angle)));
    }

    private object? Context => (object?)Transform?.gameObject ?? (object?)TargetComponent ?? TargetObject;

    private void Run(Action callback)
    {
        try { callback(); }
        catch (Exception e) { Log.Exception(e, Context); }
    }
}
