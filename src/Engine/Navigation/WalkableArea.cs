namespace Hearthwood.Engine;

/// <summary>
/// One axis-aligned rectangle on the ground plane where agents may stand: <see cref="size"/> along
/// world X and Z around the object's position plus <see cref="center"/>, scaled by the object's
/// scale. The walkable area of a level is the union of its enabled rectangles; the rectangle is the
/// region an agent's centre may reach, so it should already leave room for the agent's radius.
/// </summary>
public sealed class WalkableArea : Behaviour, ISlotted
{
    /// <summary>Offset on the ground plane: x along world X, y along world Z.</summary>
    public Vector2 center;

    public Vector2 size = new(10f, 10f);

    private int _slot = -1;

    int ISlotted.Slot { get => _slot; set => _slot = value; }

    protected internal override void OnEnable() => Navigation.AddArea(this);

    protected internal override void OnDisable() => Navigation.RemoveArea(this);

    /// <summary>World corners on the ground plane (x, z).</summary>
    public void GetRect(out Vector2 min, out Vector2 max)
    {
        var t = transform;
        var p = t.position;
        var scale = t.lossyScale;
        var c = new Vector2(p.X, p.Z) + center * new Vector2(scale.X, scale.Z);
        var half = Vector2.Abs(size * new Vector2(scale.X, scale.Z)) * 0.5f;
        min = c - half;
        max = c + half;
    }
}
