using Hearthwood.Engine;

/// <summary>Runs its object forward and moves it one lane left or right per swipe, two lanes at most to either side.</summary>
public class PlayerMovementSwipeExample : Behaviour
{
    private const float LaneWidth = 3f;
    private const float LaneDuration = 0.2f;
    private const int LaneLimit = 2;
    private const float ForwardSpeed = 2f;

    protected override void Update()
    {
        ZarnUtility.SwipeToMoveInput(transform, LaneWidth, LaneDuration, LaneLimit, LaneLimit);
        // The forward vector is taken in the object's own axes, so only an unrotated runner goes straight along it.
        transform.Translate(transform.TransformDirection(transform.forward * ForwardSpeed * Time.deltaTime));
    }
}
