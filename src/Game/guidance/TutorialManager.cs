using Hearthwood.Engine;

/// <summary>
/// The first level's guide: a floating arrow over the trees, then the carpenter, then the house,
/// moved on by what the player carries; the camera shows each new place. The first house piece
/// wins the level.
/// </summary>
public class TutorialManager : Behaviour
{
    private const float BobHeight = 1.5f;
    private const float BobDuration = 1.5f;
    private const float SpinDegrees = 3f;
    private const float SpinDuration = 0.1f;
    private const float WinGlideDuration = 1f;

    public SceneObject? arrowObj;
    public Transform? treesArrowPos;
    public Transform? carpanterArrowPos;
    public Transform? houseArrowPos;

    /// <summary>The arrow on show; the house building hides it while it plays.</summary>
    public SceneObject? prevArrow;

    public bool isFirst2LogCollected;
    public bool isCarpenterUnlocked;
    public bool carpenterMats;
    public bool is2PlankCollected;
    public bool isHousePiece;

    // The first house piece wins once; the house site keeps its level, and repeating the win
    // would raise the event every tick and restart the glide.
    private bool _won;

    // Where the arrow shows: 0 the trees, 1 the carpenter, 2 the house; -1 before the first.
    private int _arrowPlace = -1;
    private int _resumeAt = -1;

    /// <summary>The steps done so far, one bit per flag in field order, for the level in progress.</summary>
    public int StepFlags =>
        (isFirst2LogCollected ? 1 : 0) | (isCarpenterUnlocked ? 2 : 0) | (carpenterMats ? 4 : 0) | (is2PlankCollected ? 8 : 0) | (isHousePiece ? 16 : 0);

    /// <summary>The place the arrow shows (0 the trees, 1 the carpenter, 2 the house).</summary>
    public int ArrowPlace => _arrowPlace;

    /// <summary>Takes a saved step back before the start: the arrow then shows where it was, without the camera's glide.</summary>
    public void Resume(int stepFlags, int arrowPlace)
    {
        isFirst2LogCollected = (stepFlags & 1) != 0;
        isCarpenterUnlocked = (stepFlags & 2) != 0;
        carpenterMats = (stepFlags & 4) != 0;
        is2PlankCollected = (stepFlags & 8) != 0;
        isHousePiece = (stepFlags & 16) != 0;
        _resumeAt = Math.Clamp(arrowPlace, 0, 2);
    }

    protected override void Start()
    {
        if (_resumeAt >= 0) ShowArrow(_resumeAt, glide: false);
        else GetLogs();
    }

    protected override void Update()
    {
        var stack = PlayerManager.Instance!.rawMatStackList;

        if (!isFirst2LogCollected && Count(stack, MaterialType.Log) >= 2)
        {
            UnlockCarpenter();
            isFirst2LogCollected = true;
        }

        if (carpenterMats && !isCarpenterUnlocked && stack.Count == 0)
        {
            isFirst2LogCollected = false;
            isCarpenterUnlocked = true;
        }

        if (!is2PlankCollected && Count(stack, MaterialType.Plank) >= 1)
        {
            HouseItemUnlock();
            is2PlankCollected = true;
            isHousePiece = true;
        }

        if (isHousePiece && !_won && FirstPieceBuilt()) Win();
    }

    private void GetLogs() => ShowArrow(0);

    private void UnlockCarpenter()
    {
        ShowArrow(1);
        carpenterMats = true;
    }

    private void HouseItemUnlock() => ShowArrow(2);

    private void ShowArrow(int at, bool glide = true)
    {
        _arrowPlace = at;
        var place = at switch { 0 => treesArrowPos!, 1 => carpanterArrowPos!, _ => houseArrowPos! };
        if (prevArrow.IsAlive()) SceneObject.Destroy(prevArrow);
        var arrow = SceneObject.Instantiate(arrowObj!, place.position, Quaternion.Identity);
        prevArrow = arrow;
        Tween.MoveY(arrow.transform, BobHeight, BobDuration).SetRelative().SetEase(Ease.InOutQuad).SetLoops(-1, LoopType.Yoyo);
        Tween.RotateAround(arrow.transform, Vector3.UnitY, SpinDegrees, SpinDuration).SetEase(Ease.Linear).SetLoops(-1, LoopType.Incremental);
        if (glide) CameraTargetChangingSmoothly.Instance!.TransitionMoveToTarget(place);
    }

    private static int Count(List<SceneObject> stack, MaterialType kind)
    {
        var n = 0;
        foreach (var item in stack)
            if (item.GetComponent<RawMaterial>()?.materialType == kind) n++;
        return n;
    }

    private static bool FirstPieceBuilt()
    {
        foreach (var trader in SceneObject.FindObjectsOfType<Trader>())
            if (trader.outputType == OutputType.HousePiece && trader.currentSupplyLevel == 1) return true;
        return false;
    }

    private void Win()
    {
        _won = true;
        EventManager.WinEvent();
        GameManager.instance!.didWin = true;
        StartCoroutine(SceneObject.FindObjectOfType<UIManager>()!.LevelCompletedPanel());
        PlayerManager.Instance!.houseCam!.SetActive(true);

        var player = PlayerAttack.Instance!;
        var character = player.transform;
        Tween.Move(character, new Vector3(0f, character.position.Y, 0f), WinGlideDuration);
        Tween.Rotate(character, new Vector3(0f, 180f, 0f), WinGlideDuration);
        player.anim!.Play("Win");
        Log.Info("win");
    }
}
