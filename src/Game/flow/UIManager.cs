using System.Collections;
using Hearthwood.Engine;
using ZarnGames.InputSystem;

/// <summary>
/// Owns the scene's UI tree: finds its panels by their place in the hierarchy, shows the canvas of
/// the scene's kind, shows or hides the input layer for the player movement, and runs the
/// level-end panels and the restart and next-level buttons.
/// </summary>
public class UIManager : Behaviour
{
    private const float PanelDelay = 1f;

    private static InstanceSlot<UIManager> _instance;

    public static UIManager? instance => _instance.Value;

    public SceneObject? gameCanvas;
    public SceneObject? innerJoystick;
    public SceneObject? outerJoystick;

    public SceneObject? logoCanvas;
    public SceneObject? loadingCanvas;
    public SceneObject? inGameCanvas;
    public SceneObject? nonRestrictedInGameCanvas;
    public SceneObject? winGameBackground;
    public SceneObject? loseGameBackfround;
    public SceneObject? levelEndBackGround;
    public SceneObject? storeBackground;
    public SceneObject? unlockedItemBackground;
    public SceneObject? bannerBackground;
    public Button? storeOpenButton;
    public Button? storeCloseButton;
    public Button? restartButton;
    public Button? skipLevelButton;
    public SceneObject? settingsTab;
    public Button? settingsButton;
    public SceneObject? totalCoinParentObject;
    public TextField? totalCoinText;
    public SceneObject? restrictedInGameCanvas;
    public SceneObject? preGameParent;
    public Button? startButtonFullScreen;
    public Button? startButtonSmall;
    public SceneObject? preGameTutorialParent;
    public SceneObject? inGameParent;
    public SceneObject? inGameProgressPrent;
    public SceneObject? healthBarParent;
    public SceneObject? endGameParent;
    public SceneObject? winGameParent;
    public Button? nexLevelButton;
    public SceneObject? loseGameParent;
    public Button? loseLevelButton;
    public SceneObject? unlockedItemParent;
    public SceneObject? storeParent;
    public SceneObject? tutorialParent;
    public TextField? levelNumberText;

    protected override void Awake()
    {
        _instance.KeepFirstOrRemove(this);
    }

    protected override void Start()
    {
        GatherReferences();
        SelectCanvas(SceneSystem.instance!.sceneType);
    }

    /// <summary>Finds every element by its child indices from the canvas root; a missing child throws.</summary>
    private void GatherReferences()
    {
        var root = gameCanvas!.transform;
        logoCanvas = At(root, 0);
        loadingCanvas = At(root, 1);
        inGameCanvas = At(root, 2);
        nonRestrictedInGameCanvas = At(root, 2, 0);
        winGameBackground = At(root, 2, 0, 0, 0);
        loseGameBackfround = At(root, 2, 0, 0, 1);
        levelEndBackGround = At(root, 2, 0, 0, 2);
        storeBackground = At(root, 2, 0, 0, 3);
        unlockedItemBackground = At(root, 2, 0, 0, 4);
        bannerBackground = At(root, 2, 0, 0, 5);
        storeOpenButton = At(root, 2, 0, 1, 0).GetComponent<Button>();
        storeCloseButton = At(root, 2, 0, 1, 1).GetComponent<Button>();
        restartButton = At(root, 2, 0, 1, 2).GetComponent<Button>();
        skipLevelButton = At(root, 2, 0, 1, 3).GetComponent<Button>();
        settingsTab = At(root, 2, 0, 1, 4);
        settingsButton = At(root, 2, 0, 1, 4, 1).GetComponent<Button>();
        totalCoinParentObject = At(root, 2, 0, 2);
        totalCoinText = At(root, 2, 0, 2, 1).GetComponent<TextField>();
        restrictedInGameCanvas = At(root, 2, 1);
        preGameParent = At(root, 2, 1, 0);
        startButtonFullScreen = At(root, 2, 1, 0, 0).GetComponent<Button>();
        startButtonSmall = At(root, 2, 1, 0, 1).GetComponent<Button>();
        preGameTutorialParent = At(root, 2, 1, 0, 2);
        inGameParent = At(root, 2, 1, 1);
        inGameProgressPrent = At(root, 2, 1, 1, 0);
        healthBarParent = At(root, 2, 1, 1, 1);
        endGameParent = At(root, 2, 1, 2);
        winGameParent = At(root, 2, 1, 2, 0);
        nexLevelButton = At(root, 2, 1, 2, 0, 0).GetComponent<Button>();
        loseGameParent = At(root, 2, 1, 2, 1);
        loseLevelButton = At(root, 2, 1, 2, 1, 0).GetComponent<Button>();
        unlockedItemParent = At(root, 2, 1, 2, 2, 0);
        storeParent = At(root, 2, 1, 3);
        tutorialParent = At(root, 2, 1, 4);
        levelNumberText = At(root, 2, 1, 5, 0, 1).GetComponent<TextField>();
    }

    private static SceneObject At(Transform root, params ReadOnlySpan<int> path)
    {
        var t = root;
        foreach (var index in path) t = t.GetChild(index);
        return t.gameObject;
    }

    private void SelectCanvas(SceneTypes sceneType)
    {
        if (sceneType == SceneTypes.None) return;
        logoCanvas!.SetActive(sceneType == SceneTypes.Logo);
        loadingCanvas!.SetActive(sceneType == SceneTypes.Loading);
        inGameCanvas!.SetActive(sceneType == SceneTypes.Game);
    }

    public void InputUiOn()
    {
        nonRestrictedInGameCanvas!.SetActive(true);
        JoystickMovement.Instance?.gameObject.SetActive(true);
    }

    public void InputUiOff()
    {
        // A camera glide only borrows the view for a few seconds: the restart and pause buttons
        // stay where the player expects them, and only the joystick goes.
        if (CameraTargetChangingSmoothly.Instance is { } glide && (glide.isTransition || glide.isBack) && GameManager.instance is not { didWin: true })
        {
            nonRestrictedInGameCanvas!.SetActive(true);
            JoystickMovement.Instance?.gameObject.SetActive(false);
            return;
        }
        nonRestrictedInGameCanvas!.SetActive(false);
    }

    /// <summary>The win sequence as a routine for the caller to run on a component of its own.</summary>
    public IEnumerator LevelCompletedPanel()
    {
        nonRestrictedInGameCanvas!.SetActive(false);
        PlayerMovementJoystickExample.Instance!.isInputActive = false;
        PlayerManager.Instance!.stackPos!.gameObject.SetActive(false);
        yield return new WaitForSeconds(PanelDelay);
        winGameParent!.SetActive(true);
        Sound.Play(GameCues.Win);
    }

    public void RestartGamePanel() => StartCoroutine(ShowLosePanel());

    private IEnumerator ShowLosePanel()
    {
        yield return new WaitForSeconds(PanelDelay);
        loseGameParent!.SetActive(true);
    }

    /// <summary>
    /// A button that loads a scene has been pressed: the load happens at the end of the frame, and
    /// until then a second press (a mouse release and Enter in one frame, a tap and the gamepad's
    /// button, the restart and the next level together) would end the level and count it again.
    /// The next scene brings a manager of its own.
    /// </summary>
    private bool _leaving;

    private bool BeginLeaving()
    {
        if (_leaving) return false;
        _leaving = true;
        return true;
    }

    /// <summary>Reloads the level being played; the stored level is unchanged.</summary>
    public void RestartGame()
    {
        if (!BeginLeaving()) return;
        EndGameScene();
        SceneManager.LoadScene(SceneManager.activeSceneBuildIndex);
    }

    /// <summary>Advances the stored level and loads its game scene.</summary>
    public void NextLevel()
    {
        if (!BeginLeaving()) return;
        EndGameScene();
        Prefs.SetInt(PreferenceManager.LevelIndexKey, OneMore(Prefs.GetInt(PreferenceManager.LevelIndexKey, 0)));
        var preferences = PreferenceManager.instance!;
        preferences.SetCurrentLevel(OneMore(preferences.CurrentLevel()));
        SceneSystem.instance!.LoadNextLevel();
    }

    // The counters only grow; at the top of their range they stay, where adding one would wrap
    // them to a negative number (read back as no level at all).
    private static int OneMore(int value) => value == int.MaxValue ? value : value + 1;

    /// <summary>
    /// Leaving a game scene ends its level: raised while the level number is still the one played,
    /// so the report names it, as won or abandoned by the game state. A report that fails is logged
    /// and the player still leaves.
    /// </summary>
    private void EndGameScene()
    {
        if (SceneSystem.instance is not { sceneType: SceneTypes.Game }) return;
        try { EventManager.SceneEndEvent(); }
        catch (Exception e) { Log.Exception(e, this); }
    }
}
