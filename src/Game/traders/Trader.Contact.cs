using Hearthwood.Engine;
using ZarnGames.Utils;

// Meeting the player: the two slot rows of a workbench, the intake of its input material from the
// carried stack one item per give interval, and the hand-back of what it made.
public partial class Trader
{
    /// <summary>Above this the character is passing through rather than standing at the trader (units per second).</summary>
    public const float MaxInteractSpeed = 100f;
    public const string IntakeLogMessage = "fonksiyon cagrildi";
    public const float IntakeFlightTime = 0.2f;

    public void SetUpStackPositions()
    {
        BuildSlots(enterStackPos!, enterStackPoses, -1f);
        BuildSlots(outputStackPos!, outputStackPoses, 1f);
        // A stack holds at most its slots' worth: room for it now, not when it first grows that tall.
        enterStackList.EnsureCapacity(enterStackPoses.Count);
        outputStackList.EnsureCapacity(outputStackPoses.Count);
    }

    // Columns of stackLenght slots rise from the parent; further columns step back (enter) or forward (output).
    private void BuildSlots(Transform parent, List<Transform> slots, float columnStep)
    {
        var suffix = outputType.ToString();
        for (var i = 0; i < stackMaxCapacity; i++)
        {
            var slot = new SceneObject("StackPos" + i + suffix);
            slot.transform.SetParent(parent, worldPositionStays: false);
            slot.transform.ReserveChildren(1);
            slot.transform.localPosition = new Vector3(0f, gridGap * (i % stackLenght), columnStep * gridGap * (i / stackLenght));
            slot.transform.localRotation = Quaternion.Identity;
            slots.Add(slot.transform);
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag(PlayerTag)) return;
        isInteractable = true;
        Invoke("PlayerSpendMoney", 0.5f);
    }

    protected override void OnTriggerStay(Collider other)
    {
        if (!other.CompareTag(PlayerTag)) return;
        isPlayerInteracting = true;
        var agent = PlayerMovementJoystickExample.Instance?._agent;
        var speed = agent == null ? 0f : agent.velocity.Length();
        if (speed > MaxInteractSpeed || !isUnlocked || enterStackPos == null) return;

        var player = PlayerManager.Instance!;
        if (player.rawMatStackList.Count > 0 && HasPlayerGiveTimeElapsed(giveTime)) GetNeededMaterialsToStack();
        if (outputStackList.Count > 0 && !player.CheckIsCapacityFull() && HasPlayerCollectTimeElapsed(collectTime)) GiveItemToPlayer();
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!other.CompareTag(PlayerTag)) return;
        isPlayerInteracting = false;
        SendItems.Clear();
        sentConvertItemPacks.Clear();
        stackItemIndex = 0;
    }

    public void GetNeededMaterialsToStack()
    {
        Log.Debug(IntakeLogMessage, this);
        // With every enter slot taken the bench waits for a conversion to free one.
        if (enterStackList.Count >= enterStackPoses.Count) return;
        if (CheckPlayerHasRequiredItems()) StackItems();
    }

    public bool CheckPlayerHasRequiredItems()
    {
        if (supplyList.Count < 2 || supplyList[1].requestedMaterials.Count == 0) return false;
        var input = supplyList[1].requestedMaterials[0].materialType;
        if (!Enum.IsDefined(input)) return false;
        var carried = PlayerManager.Instance!.rawMatStackList;
        for (var i = carried.Count - 1; i >= 0; i--)
        {
            var material = carried[i].GetComponent<RawMaterial>();
            if (material == null || material.materialType != input) continue;
            sentConvertItemPacks.Add(new SentConvertItemPack { sentObj = carried[i], sentPos = enterStackPoses, sentList = enterStackList });
            return true;
        }
        return false;
    }

    public void StackItems()
    {
        if (sentConvertItemPacks.Count == 0) return;
        var pack = sentConvertItemPacks[stackItemIndex];
        var item = pack.sentObj!;
        MoveToEnterStack(PlayerManager.Instance!, item);
        stackItemIndex++;
    }

    /// <summary>One input item from a carried stack onto the enter stack's next slot.</summary>
    private void MoveToEnterStack(CarriedStack from, SceneObject item)
    {
        from.rawMatStackList.Remove(item);
        from.ReSetUpStackPositions();
        FlyTo(item, enterStackPoses[enterStackList.Count], IntakeFlightTime);
        enterStackList.Add(item);
        Sound.Play(GameCues.TraderTake);
    }

    public void GiveItemToPlayer() => GiveItemTo(PlayerManager.Instance!);

    /// <summary>The most recently made output onto a carried stack.</summary>
    private void GiveItemTo(CarriedStack to)
    {
        var item = outputStackList[^1];
        outputStackList.RemoveAt(outputStackList.Count - 1);
        to.StackAnItem(item);
        to.ReSetUpStackPositions();
    }

    public bool HasPlayerGiveTimeElapsed(float duration) => IntervalTimer.Tick(ref elapsedGiveTime, duration);

    public bool HasPlayerCollectTimeElapsed(float duration) => IntervalTimer.Tick(ref elapsedCollectTime, duration);


    // Re-parents an item and glides it onto its new parent's origin; tweens left over from its last
    // move (the carried stack's own settle) would fight this one, so they go first.
    private static void FlyTo(SceneObject item, Transform parent, float duration)
    {
        var t = item.transform;
        Tween.Kill(t);
        t.SetParent(parent, worldPositionStays: true);
        Tween.LocalMove(t, Vector3.Zero, duration).SetEase(Ease.OutQuad);
        Tween.LocalRotate(t, Quaternion.Identity, duration);
    }
}
