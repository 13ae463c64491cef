using Hearthwood.Engine;

/// <summary>The stack of materials carried on the player character's back, and the trash cadence.</summary>
public class PlayerManager : CarriedStack
{
    public const string TrashTag = "Trash";
    private static LiveRef<PlayerManager> _instance;

    public static PlayerManager? Instance
    {
        get => _instance.Value;
        private set => _instance.Value = value;
    }

    public SceneObject? playerModel;
    public float throwTrashSpeed = 1f;
    public float materialGiveGapDuration = 0.1f;
    public SceneObject? houseCam;
    public float timeElapsed;

    protected override string? PickupCue => GameCues.Pickup;

    protected override void Awake() => Instance = this;

    public bool HasTimeElapsed(float duration)
    {
        var s = timeElapsed + Time.deltaTime;
        if (s >= duration)
        {
            timeElapsed = 0f;
            return true;
        }
        timeElapsed = s;
        return false;
    }

    protected override void OnTriggerStay(Collider other)
    {
        if (!other.CompareTag(TrashTag) || rawMatStackList.Count == 0) return;
        if (HasTimeElapsed(throwTrashSpeed)) ThrowPackageToTrash(other.transform);
    }
}
