using Hearthwood.Engine;

/// <summary>
/// A station the player walks into: a workbench, a merchant, the house site, or the gate of a
/// resource area, any of which may start locked. This file holds its fields and the engine hooks;
/// the behaviour lives beside it, one role per file: contact and intake, conversion, delivery and
/// boosts, popups, house pieces, and the content checks.
/// </summary>
public partial class Trader : Behaviour
{
    public const string PlayerTag = "Player";

    // Identity and progress.
    public bool isUnlocked;
    public bool isSourceArea;
    public bool isInteractable;
    public OutputType outputType;
    public int currentSupplyLevel;
    public List<Supply> supplyList = new();
    public bool isPlayerInteracting;
    public Animator? anim;

    // Stack slots.
    public float gridGap = 0.6f;
    public int stackLenght = 5;
    public int stackMaxCapacity = 20;
    public List<Transform> enterStackPoses = new();
    public List<Transform> outputStackPoses = new();
    public Transform? enterStackPos;
    public Transform? outputStackPos;
    public Transform? traderGetPos;

    // Stacks and conversion.
    public List<SceneObject> enterStackList = new();
    public List<SceneObject> outputStackList = new();
    public List<SentConvertItemPack> sentConvertItemPacks = new();
    public bool isConverting;
    public bool isConsumed;
    public float convertTime = 1f;
    public float collectTime = 0.1f;
    public float giveTime = 0.1f;
    public float elapsedConvertTime;
    public float elapsedCollectTime;
    public float elapsedGiveTime;
    public Transform? convertingPos;
    public SceneObject? convertingItem;
    public List<TradeMaterial> tradeMaterials = new();

    // House.
    public SceneObject? decorationPopup;
    public SceneObject? workbenchCharacters;
    public SceneObject? workbenchParticles;
    public ParticleEffect? houseNewParticle;

    // Popups.
    public SceneObject? unlockPopup;
    public SceneObject? convertPopup;
    public SceneObject? merchantBottomPopup;
    public SceneObject? merchantTopPopup;
    public SceneObject? housePopup;

    /// <summary>How many upgrades this merchant has sold in the level so far.</summary>
    public int timesSold;

    /// <summary>A house site's outline of the house still to build; it goes once the last piece is up.</summary>
    public SceneObject? blueprint;

    // Objects the unlock switches.
    public SceneObject[] traderObjectsToOpen = [];
    public SceneObject? traderParticle;
    public ParticleEffect? unlockParticle;

    // Delivery queue.
    public List<SentMaterialPack> SendItems = new();
    public int stackItemIndex;

    /// <summary>The level asked for now; null once the trader has gone past its last level, which is never read.</summary>
    public Supply? CurrentSupply => currentSupplyLevel >= 0 && currentSupplyLevel < supplyList.Count ? supplyList[currentSupplyLevel] : null;

    protected override void Start()
    {
        // A level restored before its start has laid the slots out already.
        if (enterStackPos != null && enterStackPoses.Count == 0) SetUpStackPositions();
        // A visit queues at most what the player can carry; room for it now, not in the middle of play.
        if (PlayerManager.Instance is { } player)
        {
            SendItems.EnsureCapacity(player.stackMaxCapacity);
            sentConvertItemPacks.EnsureCapacity(player.stackMaxCapacity);
            // Delivered items ride there for a second: room for a stack's worth of them.
            traderGetPos?.ReserveChildren(player.stackMaxCapacity);
            convertingPos?.ReserveChildren(1);
        }
        PrepareWalks();
        ShowWorkbenchPopups();
        RefreshPopup();
        PrepareChoices();
    }

    protected override void Update()
    {
        ConversionStep();
        WinCheck();
    }
}
