using Hearthwood.Engine;

/// <summary>Slides its object sideways between two bounds while a finger or the mouse drags.</summary>
public class PlayerMovementHoldExample : Behaviour
{
    private const float MinX = -3f;
    private const float MaxX = 3f;
    private const float XSpeed = 30f;

    protected override void Update() =>
        transform.position = ZarnUtility.HoldToMoveHorizontalInput(transform, MinX, MaxX, XSpeed);
}
