using Hearthwood.Engine;

/// <summary>
/// The pause menu of a game scene: Esc, the gamepad's start button or the pause button in the top
/// bar stops game time and opens the panel; from there the player resumes, restarts (after a
/// confirmation, since the level's progress is lost), switches sound and music, or quits. The top
/// bar's restart button asks the same question.
/// </summary>
public class PauseMenu : Behaviour
{
    private static InstanceSlot<PauseMenu> _instance;

    public static PauseMenu? instance => _instance.Value;

    /// <summary>The menu is open: game time stands still until it closes.</summary>
    public static bool isPaused => instance?.isOpen ?? false;

    public SceneObject? panel;
    public SceneObject? confirmPanel;
    public SceneObject? pauseButton;
    public TextField? soundLabel;
    public TextField? musicLabel;
    public bool isOpen;
    private bool _askedFromBar;

    protected override void Awake()
    {
        _instance.KeepFirst(this);
    }

    protected override void Start() => RefreshLabels();

    protected override void Update()
    {
        if (Input.GetKeyDown(KeyCode.Escape) || Input.GetGamepadButtonDown(GamepadButton.Start))
        {
            if (!isOpen) Pause();
            else if (confirmPanel != null && confirmPanel.activeSelf) CancelRestart();
            else Resume();
        }
        // Something else (the window coming back) may have restarted time; the open menu holds it.
        if (isOpen) Time.timeScale = 0f;
    }

    /// <summary>Only a game scene pauses; the logo and loading screens pass on their own.</summary>
    public void Pause()
    {
        if (isOpen || SceneSystem.instance?.sceneType != SceneTypes.Game) return;
        isOpen = true;
        Time.timeScale = 0f;
        RefreshLabels();
        confirmPanel?.SetActive(false);
        panel!.SetActive(true);
    }

    public void Resume()
    {
        if (!isOpen) return;
        isOpen = false;
        _askedFromBar = false;
        confirmPanel?.SetActive(false);
        panel!.SetActive(false);
        Time.timeScale = 1f;
    }

    public void AskRestart() => confirmPanel!.SetActive(true);

    /// <summary>
    /// The top bar's restart button: the game stops and asks first, as the menu's restart does,
    /// since the level's progress would be lost; saying no goes straight back to play.
    /// </summary>
    public void AskRestartFromBar()
    {
        if (SceneSystem.instance?.sceneType != SceneTypes.Game) return;
        _askedFromBar = !isOpen;
        Pause();
        AskRestart();
    }

    public void CancelRestart()
    {
        confirmPanel!.SetActive(false);
        if (_askedFromBar) Resume();
        _askedFromBar = false;
    }

    public void ConfirmRestart()
    {
        Resume();
        UIManager.instance!.RestartGame();
    }

    public void ToggleSound() => AudioSettings.ToggleSound(soundLabel, musicLabel);

    public void ToggleMusic() => AudioSettings.ToggleMusic(soundLabel, musicLabel);

    public void Quit() => Application.Quit();

    // Leaving the scene with the menu open must not leave the next one frozen.
    protected override void OnDestroy()
    {
        if (isOpen) Time.timeScale = 1f;
    }

    private void RefreshLabels() => AudioSettings.ShowOn(soundLabel, musicLabel);
}
