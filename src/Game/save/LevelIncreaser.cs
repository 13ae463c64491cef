using Hearthwood.Engine;

/// <summary>Raises a saved <see cref="Resource"/> by 5 on every press of the primary pointer button.</summary>
public class LevelIncreaser : Behaviour
{
    private const int Step = 5;

    public Resource lp = null!;

    // Mouse button 0 also carries the first touch, so one check serves mouse and touch screens.
    protected override void Update()
    {
        if (Input.GetMouseButtonDown(0)) lp.Increase(Step);
    }
}
