using Hearthwood.Engine;
using ZarnGames.Utils;

/// <summary>The stack of materials carried on the character's back: a slot grid, the items in it, and the trash cadence.</summary>
public class PlayerManager : Behaviour
{
    public const string TrashTag = "Trash";
    private static InstanceSlot<PlayerManager> _instance;

    public static PlayerManager? Instance => _instance.Value;

    public int stackCapacity;
    public SceneObject? playerModel;
    public float throwTrashSpeed = 1f;
    public float materialGiveGapDuration = 0.1f;
    public SceneObject? houseCam;
    public float verticalGridGap = 0.6f;
    public float horizontalGridGap = 0.6f;
    public Transform? stackPos;
    public int stackLenght = 10;
    public int stackMaxCapacity = 80;
    public List<Transform> stackPoses = new();
    public List<SceneObject> rawMatStackList = new();
    public float timeElapsed;

    // Items on their way into the trash: no longer carried, still holding their place in the capacity.
    private readonly List<SceneObject> _thrown = new();

    protected override void Awake() => _instance.KeepLast(this);

    // A level restored before its start has laid the slots out already.
    protected override void Start()
    {
        if (stackPoses.Count == 0) SetUpStackPositions();
    }

    public void SetUpStackPositions()
    {
        var g = horizontalGridGap;
        for (var k = 0; k < stackMaxCapacity; k++)
        {
            var slot = new SceneObject("StackPos" + k);
            slot.transform.SetParent(stackPos, worldPositionStays: false);
            slot.transform.localPosition = new Vector3(0f, g * (k % stackLenght), -g * (k / stackLenght));
            slot.transform.localRotation = Quaternion.Identity;
            stackPoses.Add(slot.transform);
        }
    }

    public void StackAnItem(SceneObject item)
    {
        if (CheckIsCapacityFull()) return;
        var material = item.GetComponent<RawMaterial>();
        if (material != null) material.isCollected = true;
        var slot = stackPoses[rawMatStackList.Count];
        item.transform.SetParent(slot, worldPositionStays: true);
        Tween.LocalMove(item.transform, Vector3.Zero, 0.2f).SetEase(Ease.OutQuad).SetDelay(0.5f);
        Tween.LocalRotate(item.transform, Quaternion.Identity, 0.2f).SetEase(Ease.OutQuad).SetDelay(0.5f);
        rawMatStackList.Add(item);
        Sound.Play(GameCues.Pickup);
    }

    /// <summary>Puts an item straight into the next slot, as a restored level finds it: no flight, no sound.</summary>
    public void PlaceOnStack(SceneObject item)
    {
        var material = item.GetComponent<RawMaterial>();
        if (material != null) material.isCollected = true;
        var t = item.transform;
        t.SetParent(stackPoses[rawMatStackList.Count], worldPositionStays: false);
        t.localPosition = Vector3.Zero;
        t.localRotation = Quaternion.Identity;
        rawMatStackList.Add(item);
    }

    /// <summary>
    /// Full at the capacity, counting items still shrinking into the trash, and never beyond the
    /// last slot: a capacity boosted past the slot count counts as full at the slot count, so no
    /// item is ever placed outside the grid.
    /// </summary>
    public bool CheckIsCapacityFull()
    {
        if (FreeSlots() > 0) return false;
        Log.Info("Stack capacity is full");
        return true;
    }

    /// <summary>How many more items the stack takes now, by the rule of <see cref="CheckIsCapacityFull"/>, without its log line.</summary>
    public int FreeSlots()
    {
        // A throw whose item went with its trash never completes; it stops counting here.
        _thrown.RemoveAll(item => !item.IsAlive());
        var count = rawMatStackList.Count;
        return Math.Max(0, Math.Min(stackCapacity - count - _thrown.Count, stackPoses.Count - count));
    }

    public void ReSetUpStackPositions()
    {
        for (var i = 0; i < rawMatStackList.Count; i++)
        {
            var item = rawMatStackList[i];
            item.transform.SetParent(stackPoses[i], worldPositionStays: true);
            Tween.LocalMove(item.transform, Vector3.Zero, 0.1f).SetEase(Ease.OutQuad).SetDelay(0.1f * i);
        }
    }

    /// <summary>
    /// Throws the newest item. It leaves the carried list at once, so nobody can take it or slot it
    /// again while it shrinks, and the next item stacked takes the slot it left.
    /// </summary>
    public void ThrowPackageToTrash(Transform trash)
    {
        var item = rawMatStackList[^1];
        Sound.Play(GameCues.Trash);
        rawMatStackList.RemoveAt(rawMatStackList.Count - 1);
        _thrown.Add(item);
        item.transform.SetParent(trash, worldPositionStays: true);
        Tween.LocalMove(item.transform, Vector3.Zero, 0.3f);
        Tween.Scale(item.transform, Vector3.Zero, 0.3f).OnComplete(() =>
        {
            _thrown.Remove(item);
            SceneObject.Destroy(item);
        });
    }

    public bool HasTimeElapsed(float duration) => IntervalTimer.Tick(ref timeElapsed, duration);

    protected override void OnTriggerStay(Collider other)
    {
        if (!other.CompareTag(TrashTag) || rawMatStackList.Count == 0) return;
        if (HasTimeElapsed(throwTrashSpeed)) ThrowPackageToTrash(other.transform);
    }
}
