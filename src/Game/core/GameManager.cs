using Hearthwood.Engine;

/// <summary>Whether the current level has been won; one per game scene, and the runner of delayed calls.</summary>
public class GameManager : Behaviour
{
    private static InstanceSlot<GameManager> _instance;

    public static GameManager? instance => _instance.Value;

    public bool hasTutorial;
    public bool didWin;

    protected override void Awake()
    {
        _instance.KeepFirst(this);
    }

    protected override void OnEnable()
    {
        EventManager.OnWin += WinGameManager;
        EventManager.OnLose += LoseGameManager;
    }

    protected override void OnDisable()
    {
        EventManager.OnWin -= WinGameManager;
        EventManager.OnLose -= LoseGameManager;
    }

    protected override void Start() => didWin = false;

    public void WinGameManager() => didWin = true;

    public void LoseGameManager() => didWin = false;
}
