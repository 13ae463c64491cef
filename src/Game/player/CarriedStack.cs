using Hearthwood.Engine;

/// <summary>
/// A stack of materials carried on a character's back: a slot grid made once at start and the
/// items in it, oldest first. The player's is <see cref="PlayerManager"/>; a hired helper carries
/// one of its own, so traders take from and hand to either through the same calls.
/// </summary>
public class CarriedStack : Behaviour
{
    public int stackCapacity;
    public float verticalGridGap = 0.6f;
    public float horizontalGridGap = 0.6f;
    public Transform? stackPos;
    public int stackLenght = 10;
    public int stackMaxCapacity = 80;
    public List<Transform> stackPoses = new();
    public List<SceneObject> rawMatStackList = new();

    // Items on their way into the trash: no longer carried, still holding their place in the capacity.
    private readonly List<SceneObject> _thrown = new();

    /// <summary>The cue an item landing on this stack plays; none for a quiet stack.</summary>
    protected virtual string? PickupCue => null;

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
            slot.transform.ReserveChildren(1);
            slot.transform.localPosition = new Vector3(0f, g * (k % stackLenght), -g * (k / stackLenght));
            slot.transform.localRotation = Quaternion.Identity;
            stackPoses.Add(slot.transform);
        }
        // Carried items never pass the slots: room for a full stack now, not when it first grows that tall.
        rawMatStackList.EnsureCapacity(stackPoses.Count);
        _thrown.EnsureCapacity(stackPoses.Count);
    }

    public void StackAnItem(SceneObject item)
    {
        if (CheckIsCapacityFull()) return;
        var material = item.GetComponent<RawMaterial>();
        if (material != null) material.isCollected = true;
        LayOutSlots(rawMatStackList.Count, rawMatStackList.Count);
        var slot = stackPoses[rawMatStackList.Count];
        item.transform.SetParent(slot, worldPositionStays: true);
        Tween.LocalMove(item.transform, Vector3.Zero, 0.2f).SetEase(Ease.OutQuad).SetDelay(0.5f);
        Tween.LocalRotate(item.transform, Quaternion.Identity, 0.2f).SetEase(Ease.OutQuad).SetDelay(0.5f);
        rawMatStackList.Add(item);
        if (PickupCue is { } cue) Sound.Play(cue);
    }

    /// <summary>Puts an item straight into the next slot, as a restored level finds it: no flight, no sound.</summary>
    public void PlaceOnStack(SceneObject item)
    {
        var material = item.GetComponent<RawMaterial>();
        if (material != null) material.isCollected = true;
        var t = item.transform;
        LayOutSlots(rawMatStackList.Count, rawMatStackList.Count);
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
        if (_thrown.Count > 0) _thrown.RemoveAll(item => !item.IsAlive());
        var count = rawMatStackList.Count;
        return Math.Max(0, Math.Min(stackCapacity - count - _thrown.Count, stackPoses.Count - count));
    }

    /// <summary>How many carried items are of the material.</summary>
    public int Count(MaterialType material)
    {
        var n = 0;
        foreach (var item in rawMatStackList)
            if (item.IsAlive() && item.GetComponent<RawMaterial>() is { } raw && raw.materialType == material) n++;
        return n;
    }

    public void ReSetUpStackPositions()
    {
        LayOutSlots(0, rawMatStackList.Count - 1);
        for (var i = 0; i < rawMatStackList.Count; i++)
        {
            var item = rawMatStackList[i];
            item.transform.SetParent(stackPoses[i], worldPositionStays: true);
            Tween.LocalMove(item.transform, Vector3.Zero, 0.1f).SetEase(Ease.OutQuad).SetDelay(0.1f * i);
        }
    }

    /// <summary>
    /// Raises the slots from <paramref name="first"/> to <paramref name="last"/> to rest on what the
    /// items below them in their column take: the stack's gap for most, less for flat ones, so a
    /// pile of planks lies board on board. A stack of items without a height keeps the plain grid.
    /// </summary>
    private void LayOutSlots(int first, int last)
    {
        last = Math.Min(last, stackPoses.Count - 1);
        for (var k = first; k <= last; k++)
        {
            var foot = k - k % stackLenght;
            var height = 0f;
            for (var j = foot; j < k; j++) height += HeightOf(j);
            var slot = stackPoses[k];
            var at = slot.localPosition;
            if (at.Y != height) slot.localPosition = new Vector3(at.X, height, at.Z);
        }
    }

    // An item keeps its size in the world when it joins a scaled stack, so its height is taken through its own scale.
    private float HeightOf(int index) =>
        index < rawMatStackList.Count && rawMatStackList[index].IsAlive() && rawMatStackList[index].GetComponent<RawMaterial>() is { stackHeight: > 0f } m
            ? m.stackHeight * m.transform.localScale.Y
            : horizontalGridGap;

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
}
