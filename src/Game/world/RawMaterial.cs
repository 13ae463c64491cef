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

    protected override void Start() => countdown = true;

    protected override void Update()
    {
        var player = PlayerManager.Instance!;
        var d = Vector3.Distance(transform.position, player.transform.position);
        if (d < collectDistance && !isConvertItem && !isCollected) BeCollected();

        if (countdown)
        {
            destroyTime -= Time.deltaTime;
            if (destroyTime <= 0f && !isConvertItem && !isCollected) SceneObject.Destroy(gameObject);
        }
    }

    public void BeCollected() => PlayerManager.Instance!.StackAnItem(gameObject);
}
