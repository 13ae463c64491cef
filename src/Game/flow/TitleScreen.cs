using Hearthwood.Engine;

/// <summary>
/// The title screen the logo gives way to when the game starts: Play goes on to the loading scene,
/// and so to the stored level, exactly as the logo used to by itself; Settings opens the sound and
/// music switches the pause menu has; Quit ends the program. Its panels take the keyboard and the
/// gamepad through their <see cref="PadFocus"/>, Play focused first, so Enter or the south button plays.
/// </summary>
public class TitleScreen : Behaviour
{
    private static InstanceSlot<TitleScreen> _instance;

    public static TitleScreen? instance => _instance.Value;

    public SceneObject? panel;

    /// <summary>The scenery behind the title, switched on with it (the logo covers the screen before).</summary>
    public SceneObject? backdrop;
    public SceneObject? settingsPanel;
    public Button? playButton;
    public TextField? soundLabel;
    public TextField? musicLabel;

    /// <summary>Shown and waiting for Play; false again once Play asked for the next scene.</summary>
    public bool isOpen;

    protected override void Awake()
    {
        _instance.KeepFirst(this);
    }

    protected override void Start() => RefreshLabels();

    protected override void Update()
    {
        if (!isOpen || settingsPanel == null || !settingsPanel.activeSelf) return;
        if (Input.GetKeyDown(KeyCode.Escape) || Input.GetGamepadButtonDown(GamepadButton.East) || Input.GetGamepadButtonDown(GamepadButton.Start))
            CloseSettings();
    }

    /// <summary>Takes over from the logo: its full-screen card goes and the scenery shows.</summary>
    public void Open()
    {
        if (isOpen) return;
        isOpen = true;
        UIManager.instance?.logoCanvas?.SetActive(false);
        backdrop?.SetActive(true);
        settingsPanel?.SetActive(false);
        RefreshLabels();
        panel!.SetActive(true);
    }

    /// <summary>Once: a second press before the load happens must not ask for it again.</summary>
    public void Play()
    {
        if (!isOpen) return;
        isOpen = false;
        SceneManager.LoadScene(SceneSystem.LoadingSceneIndex);
    }

    public void OpenSettings()
    {
        if (!isOpen) return;
        RefreshLabels();
        settingsPanel!.SetActive(true);
    }

    public void CloseSettings() => settingsPanel!.SetActive(false);

    public void ToggleSound() => AudioSettings.ToggleSound(soundLabel, musicLabel);

    public void ToggleMusic() => AudioSettings.ToggleMusic(soundLabel, musicLabel);

    public void Quit() => Application.Quit();

    private void RefreshLabels() => AudioSettings.ShowOn(soundLabel, musicLabel);
}
