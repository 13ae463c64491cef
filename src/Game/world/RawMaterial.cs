using Hearthwood.Engine;

/// <summary>One unit of a material: picks itself up onto the player's stack when near, or expires if never collected.</summary>
public class RawMaterial : Behaviour
{
    public MaterialType materialType;
    public bool isConvertItem;
    public bool countdown;
    public float destroyTime = 5f;
    public float collectDistance = 6f;
    public bool isCollected;

    /// <summary>
    /// How tall it lies in a carried stack, in its own units, so it rests on the one below (a plank
    /// board on board) instead of floating a full slot above it; 0 keeps the stack's own gap.
    /// </summary>
    public float stackHeight;

    /// <summary>The helper's stack a drop of its own blow flies onto; null for the player's.</summary>
    public CarriedStack? collector;

    // Where it stands on the held items' clock (-1 when off it), and the first frame it still owes.
    internal int clockIndex = -1;
    internal int owedFrom;

    protected override void Start() => countdown = true;

    protected override void Update()
    {
        // Carried and converted items never pick themselves up, so their distance is not worked out.
        if (!isConvertItem && !isCollected)
        {
            // A helper's drop waits for room on its helper's back rather than asking it every frame.
            if (collector != null)
            {
                if (collector.IsAlive() && collector.FreeSlots() > 0
                    && Vector3.Distance(transform.position, collector.transform.position) < collectDistance)
                    collector.StackAnItem(gameObject);
            }
            else if (Vector3.Distance(transform.position, PlayerManager.Instance!.transform.position) < collectDistance)
                BeCollected();
        }

        if (countdown)
        {
            destroyTime -= Time.deltaTime;
            if (destroyTime <= 0f && !isConvertItem && !isCollected) SceneObject.Destroy(gameObject);
        }

        // Carried or on a bench, all that is left is the countdown, which the clock keeps for it;
        // without change tracking every item keeps its own, as the reference.
        if ((isConvertItem || isCollected) && ChangeTracking.enabled)
        {
            PauseUpdate();
            if (countdown) HeldItemClock.Keep(this);
        }
    }

    protected override void OnDisable() => HeldItemClock.Leave(this);

    public void BeCollected() => PlayerManager.Instance!.StackAnItem(gameObject);
}
