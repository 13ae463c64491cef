using System.Collections;
using Hearthwood.Engine;

/// <summary>Knows the kind of its scene and moves the game on: logo, loading, then the level's game scene.</summary>
public class SceneSystem : Behaviour, IContentCheck
{
    public const int LogoSceneIndex = 0;
    public const int LoadingSceneIndex = 1;
    public const int FirstGameSceneIndex = 2;

    private static InstanceSlot<SceneSystem> _instance;

    public static SceneSystem? instance => _instance.Value;

    public SceneTypes sceneType;
    public bool singleSceneGame;
    public bool hasTutorial;
    public bool interstitialLoadingScene;
    public float loadingProgress;

    protected override void Awake()
    {
        _instance.KeepFirst(this);
    }

    protected override void Start()
    {
        switch (sceneType)
        {
            case SceneTypes.Logo:
                StartCoroutine(LoadLoadingSceneAfterLogo());
                break;
            case SceneTypes.Loading:
                LoadNextLevel();
                break;
            case SceneTypes.Game:
                EventManager.SceneStartEvent();
                break;
        }
    }

    private static IEnumerator LoadLoadingSceneAfterLogo()
    {
        yield return new WaitForSeconds(1f);
        // A title screen waits for Play; a logo scene without one goes on by itself.
        if (TitleScreen.instance is { } title) title.Open();
        else SceneManager.LoadScene(LoadingSceneIndex);
    }

    /// <summary>
    /// A flow that reaches the level choice needs the logo, the loading scene, a game scene and the
    /// showcase after it: with fewer scenes the choice divides by zero or names a missing scene.
    /// </summary>
    public void CheckContent(ContentProblems problems)
    {
        if (sceneType == SceneTypes.None) return;
        if (sceneType == SceneTypes.Game && !problems.AnyReported) CheckPlayer(problems);
        var needed = singleSceneGame ? FirstGameSceneIndex + 1 : FirstGameSceneIndex + 2;
        var count = SceneManager.sceneCountInBuildSettings;
        if (count < needed)
            problems.Report("", $"build.json lists {count} scenes; the level choice needs at least {needed}: the logo, the loading scene, " +
                (singleSceneGame ? "and the game scene" : "one game scene or more, and the showcase last"));
    }

    /// <summary>Every trader, the tutorial and the win reach the player's stack, movement and attack.</summary>
    private static void CheckPlayer(ContentProblems problems)
    {
        bool Has<T>() where T : Component => problems.Roots.Any(r => r.GetComponentInChildren<T>(includeInactive: true) != null);
        var missing = new List<string>();
        if (!Has<PlayerManager>()) missing.Add(nameof(PlayerManager));
        if (!Has<PlayerMovementJoystickExample>()) missing.Add(nameof(PlayerMovementJoystickExample));
        if (!Has<PlayerAttack>()) missing.Add(nameof(PlayerAttack));
        if (missing.Count > 0)
            problems.Report("sceneType", $"a game scene needs the player (the \"Player\" template), but it has no {string.Join(", ", missing)}");
    }

    public void LoadNextLevel() => SceneManager.LoadScene(SceneToLoadZarn());

    /// <summary>The game scene of the stored level, wrapping the level over the build's game scenes.</summary>
    public int SceneToLoadZarn()
    {
        if (singleSceneGame) return FirstGameSceneIndex;
        var level = PreferenceManager.instance!.CurrentLevel();
        return GameSceneIndexFor(level, SceneManager.sceneCountInBuildSettings, SceneManager.IsPlayedOnce);
    }

    /// <summary>2 + ((level - 1) rem (N - 3)); the last build index is kept for the kit showcase.</summary>
    public static int GameSceneIndexFor(int level, int buildSceneCount) => GameSceneIndexFor(level, buildSceneCount, _ => false);

    /// <summary>
    /// The first pass plays every game scene in build order; after it the course wraps over the
    /// scenes not marked as played once (a tutorial is not taught twice), so with the tutorial
    /// first and marked, the level after the last scene plays the second one. Without marks, or
    /// with every scene marked, this is the plain wrap above.
    /// </summary>
    public static int GameSceneIndexFor(int level, int buildSceneCount, Func<int, bool> playedOnce)
    {
        ArgumentNullException.ThrowIfNull(playedOnce);
        var gameScenes = buildSceneCount - 3;
        if (level <= gameScenes) return FirstGameSceneIndex + (level - 1) % gameScenes;
        var replayed = new List<int>(gameScenes);
        for (var i = FirstGameSceneIndex; i < FirstGameSceneIndex + gameScenes; i++)
            if (!playedOnce(i)) replayed.Add(i);
        if (replayed.Count == 0 || replayed.Count == gameScenes) return FirstGameSceneIndex + (level - 1) % gameScenes;
        return replayed[(level - 1 - gameScenes) % replayed.Count];
    }
}
