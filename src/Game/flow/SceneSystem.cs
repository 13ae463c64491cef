using System.Collections;
using Hearthwood.Engine;

/// <summary>Knows the kind of its scene and moves the game on: logo, loading, then the level's game scene.</summary>
public class SceneSystem : Behaviour
{
    public const int LogoSceneIndex = 0;
    public const int LoadingSceneIndex = 1;
    public const int FirstGameSceneIndex = 2;

    private static LiveRef<SceneSystem> _instance;

    public static SceneSystem? instance
    {
        get => _instance.Value;
        private set => _instance.Value = value;
    }

    public SceneTypes sceneType;
    public bool singleSceneGame;
    public bool hasTutorial;
    public bool interstitialLoadingScene;
    public float loadingProgress;

    protected override void Awake()
    {
        if (instance == null) instance = this;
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
        SceneManager.LoadScene(LoadingSceneIndex);
    }

    public void LoadNextLevel() => SceneManager.LoadScene(SceneToLoadZarn());

    /// <summary>The game scene of the stored level, wrapping the level over the build's game scenes.</summary>
    public int SceneToLoadZarn()
    {
        if (singleSceneGame) return FirstGameSceneIndex;
        var level = PreferenceManager.instance!.CurrentLevel();
        return GameSceneIndexFor(level, SceneManager.sceneCountInBuildSettings);
    }

    /// <summary>2 + ((level - 1) rem (N - 3)); the last build index is kept for the kit showcase.</summary>
    public static int GameSceneIndexFor(int level, int buildSceneCount)
    {
        var gameScenes = buildSceneCount - 3;
        return FirstGameSceneIndex + (level - 1) % gameScenes;
    }
}
