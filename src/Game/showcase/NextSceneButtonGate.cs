using Hearthwood.Engine;

/// <summary>
/// Switches a scene stepper's button off in the last scene of the build, where there is no next
/// scene to step to, and says so on its label.
/// </summary>
public class NextSceneButtonGate : Behaviour
{
    public Button button = null!;
    public TextField? label;
    public string lastSceneText = "Last scene";

    protected override void Start()
    {
        if (SceneManager.activeSceneBuildIndex + 1 < SceneManager.sceneCountInBuildSettings) return;
        button.interactable = false;
        if (label.IsAlive()) label!.text = lastSceneText;
    }
}
