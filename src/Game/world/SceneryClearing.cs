/// <summary>
/// A rectangle of ground that scattered scenery keeps off (a path, a plaza, a trader's spot), in
/// the scatter's own coordinates: x along its X axis, y along its Z axis.
/// </summary>
public class SceneryClearing
{
    public Vector2 center;
    public Vector2 size = new(1f, 1f);

    public bool Contains(Vector2 point)
    {
        var half = Vector2.Abs(size) * 0.5f;
        var d = Vector2.Abs(point - center);
        return d.X <= half.X && d.Y <= half.Y;
    }
}
