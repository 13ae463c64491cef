using Hearthwood.Engine;

/// <summary>
/// Lets the scene's main camera see more on a wide window, where the screen's buttons take a larger
/// share of the height: unless the scene sets its own, the wide view is this much wider.
/// </summary>
public class WideView : Behaviour
{
    public float widening = 1.2f;

    protected override void Start()
    {
        var camera = Camera.main;
        if (camera != null && camera.landscapeFieldOfView <= 0f) camera.landscapeFieldOfView = camera.fieldOfView * widening;
    }
}
