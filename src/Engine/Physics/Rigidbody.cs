namespace Hearthwood.Engine;

/// <summary>
/// A body that moves by its velocity every fixed step and falls under gravity. It does not collide;
/// with <see cref="stopAtGround"/> it comes to rest on the ground plane at y = 0.
/// </summary>
public sealed class Rigidbody : Behaviour, ISlotted
{
    public Vector3 velocity;
    public bool useGravity = true;

    /// <summary>Moved only by code: neither velocity nor gravity applies.</summary>
    public bool isKinematic;

    public bool stopAtGround;

    private int _slot = -1;

    int ISlotted.Slot { get => _slot; set => _slot = value; }

    protected internal override void OnEnable() => Rigidbodies.Add(this);

    protected internal override void OnDisable() => Rigidbodies.Remove(this);

    internal void Integrate(float dt)
    {
        if (isKinematic) return;
        if (useGravity) velocity += Physics.gravity * dt;
        if (velocity == Vector3.Zero) return;
        var t = transform;
        var p = t.position + velocity * dt;
        if (stopAtGround && p.Y <= 0f && velocity.Y <= 0f)
        {
            p.Y = 0f;
            velocity = Vector3.Zero;
        }
        t.position = p;
    }
}
