using Hearthwood.Engine;

/// <summary>Raises a shared asset event when its object is clicked, and shrinks a little each time.</summary>
public class ClickMe : Behaviour
{
    public GameEventsSO? OnZarnUp;

    protected override void OnClick()
    {
        if (OnZarnUp!.GameEvent != null) OnZarnUp.InvokeEvent();
        transform.localScale *= 0.9f;
    }
}
