using System.Globalization;
using Hearthwood.Engine;

/// <summary>
/// The one component that talks to the analytics and social services: it reports each level start,
/// initialises analytics from the logo scene and pauses the game while the social service hides it.
/// </summary>
public class SDKManager : Behaviour
{
    public const string BuildVersion = "1.6";
    public const string LevelPrefix = "Level_";

    private static InstanceSlot<SDKManager> _instance;

    public static SDKManager? instance => _instance.Value;

    /// <summary>The analytics name of a level: at least three digits, so levels sort by name.</summary>
    public static string LevelName(int level) =>
        LevelPrefix + string.Format(CultureInfo.InvariantCulture, "{0:D3}", level);

    protected override void Awake()
    {
        _instance.KeepFirst(this);
        SetEvents(true);
        if (Social.isInitialized)
        {
            Social.ActivateApp();
            return;
        }
        Social.Init(InitCallback, OnHideApp);
    }

    protected override void OnDisable() => SetEvents(false);

    protected override void Start()
    {
        if (SceneSystem.instance!.sceneType == SceneTypes.Logo) InitializeAnalyticsSDK();
    }

    public void SetEvents(bool enable)
    {
        if (enable)
        {
            EventManager.OnSceneStart += SceneStartSDKManager;
            EventManager.OnSceneEnd += SceneEndSDKManager;
        }
        else
        {
            EventManager.OnSceneStart -= SceneStartSDKManager;
            EventManager.OnSceneEnd -= SceneEndSDKManager;
        }
    }

    public void InitializeAnalyticsSDK()
    {
        Analytics.SetBuildVersion(BuildVersion);
        Analytics.Initialize();
        Log.Info("Analytics SDK initialized", this);
        if (Application.platform != RuntimePlatform.IPhonePlayer) Analytics.Initialize();
    }

    public void SceneStartSDKManager() => SendProgression(ProgressionStatus.Start, "Start");

    public void SceneEndSDKManager()
    {
        if (GameManager.instance!.didWin) WinSDKManager();
        else FailSDKManager();
    }

    public void WinSDKManager() => SendProgression(ProgressionStatus.Complete, "Win");

    public void FailSDKManager() => SendProgression(ProgressionStatus.Fail, "Fail");

    public void InitCallback()
    {
        if (Social.isInitialized) Social.ActivateApp();
        else Log.Info("Social SDK failed to initialize", this);
    }

    /// <summary>Stops scaled time while the social service covers the game and resumes at 1, unless the player paused meanwhile.</summary>
    public void OnHideApp(bool isGameShown) => Time.timeScale = isGameShown && !PauseMenu.isPaused ? 1f : 0f;

    public void AnalyticsATTListenerNotDetermined() => Analytics.Initialize();

    public void AnalyticsATTListenerRestricted() => Analytics.Initialize();

    public void AnalyticsATTListenerDenied() => Analytics.Initialize();

    public void AnalyticsATTListenerAuthorized() => Analytics.Initialize();

    private void SendProgression(ProgressionStatus status, string moment)
    {
        var level = LevelName(PreferenceManager.instance!.CurrentLevel());
        Analytics.NewProgressionEvent(status, level);
        Log.Debug("Event Debug Level " + moment + " " + level, this);
    }
}
