using Hearthwood.Engine;

/// <summary>A test helper: its button steps to the next scene of the build.</summary>
public class SceneCanvasManager : Behaviour
{
    private static Action? _loadNextScene;

    public Button? nextButton;

    protected override void Start()
    {
        if (!nextButton.IsAlive()) return;
        // One handler for every scene: it keeps no state, so there is no need for a new one each time.
        _loadNextScene ??= LoadNextScene;
        nextButton!.onClick.AddListener(_loadNextScene);
    }

    private static void LoadNextScene() => TestSceneLoader.Instance!.LoadNextScene();
}
