/*
 * While the player stays in a trigger tagged as trash, one shared timer paces the throws, and each
 * throw takes the newest item off the inherited stack.
 */
using Hearthwood.Engine;
using ZarnGames.Utils;

/// <summary>The stack of materials carried on the player character's back, and the trash cadence.</summary>
public class PlayerManager : CarriedStack
{
    public const string TrashTag = "Trash";
    private static InstanceSlot<PlayerManager> _instance;

    public static PlayerManager? Instance => _instance.Value;

    public SceneObject? playerModel;
    public float throwTrashSpeed = 1f;
    public float materialGiveGapDuration = 0.1f;
    public SceneObject? houseCam;
    public float timeElapsed;

    protected override string? PickupCue => GameCues.Pickup;

    protected override void Awake() => _instance.KeepLast(this);

    public bool HasTimeElapsed(float duration) => IntervalTimer.Tick(ref timeElapsed, duration);

    protected override void OnTriggerStay(Collider other)
    {
        // The empty check must come before the throw, which indexes the last item and would fail
        // on an empty list. It also comes before the timer, so time spent at the trash with
        // nothing carried doesn't count.
        if (!other.CompareTag(TrashTag) || rawMatStackList.Count == 0) return;
        if (HasTimeElapsed(throwTrashSpeed)) ThrowPackageToTrash(other.transform);
    }
}
