using System.Collections;
using Hearthwood.Engine;

// House pieces: the choice of a variant, the builders' animation, and the win of the level.
public partial class Trader
{
    public const string ChooseTitlePrefix = "CHOOSE ";
    public const string WinState = "Win";

    private const int BuildCycles = 3;
    private const float BuildFrameTime = 0.3f;
    private const float WinGlideTime = 1f;

    /// <summary>The win has been carried out for this level; the house stays finished, the win happens once.</summary>
    private bool _winDone;

    /// <summary>The variant the builders are putting up, or -1.</summary>
    private int _buildingVariant = -1;

    /// <summary>Opens the choice among the current piece's variants; each button builds its own variant.</summary>
    public void OpenDecorationPopup()
    {
        var walker = PlayerMovementJoystickExample.Instance!;
        isInteractable = false;
        Sound.Play(GameCues.Deliver);
        decorationPopup!.SetActive(true);
        walker.isInputActive = false;

        var level = supplyList[currentSupplyLevel];
        decorationPopup.transform.GetChild(0).GetChild(1).gameObject.GetComponent<TextField>()!.text = ChooseTitlePrefix + level.pieceName;
        var choices = decorationPopup.transform.GetChild(1);
        for (var i = 0; i < choices.childCount; i++)
        {
            var choice = choices.GetChild(i);
            var button = choice.GetChild(0).gameObject.GetComponent<Button>()!;
            // Replaced at every opening, so a button only ever builds a variant of the current piece.
            button.onClick.RemoveAllListeners();
            var variant = i;
            button.onClick.AddListener(() =>
            {
                decorationPopup.SetActive(false);
                walker.isInputActive = true;
                // Started last: the building turns the input off again and keeps it off until it ends.
                StartCoroutine(WorkbenchWorking(variant));
            });
            choice.GetChild(1).gameObject.GetComponent<Image>()!.icon = level.decorationItemInfo[i].pieceIcon;
        }
    }

    // One wait serves every frame of every build.
    private static readonly WaitForSeconds BuildFrameWait = new(BuildFrameTime);

    /// <summary>
    /// The builders put up variant <paramref name="value"/>: their figures show one at a time for
    /// three cycles with the house camera on from the end of the first, then the piece appears and
    /// the next piece is asked for, or the house is finished.
    /// </summary>
    public IEnumerator WorkbenchWorking(int value)
    {
        var player = PlayerManager.Instance!;
        var walker = PlayerMovementJoystickExample.Instance!;
        _buildingVariant = value;
        OpenCloseBenchArrow(false);
        player.playerModel!.SetActive(false);
        walker.isInputActive = false;
        player.stackPos!.gameObject.SetActive(false);
        var tutorial = SceneObject.FindObjectOfType<TutorialManager>();
        if (tutorial != null && tutorial.prevArrow.IsAlive()) tutorial.prevArrow!.SetActive(false);
        // The builders work where the price hung: nothing stands in front of them.
        housePopup?.SetActive(false);

        var frames = workbenchCharacters!.transform;
        var puffs = workbenchParticles!.transform;
        var n = frames.childCount;
        for (var cycle = 0; cycle < BuildCycles; cycle++)
        {
            for (var i = 0; i < n; i++)
            {
                for (var j = 0; j < n; j++)
                {
                    frames.GetChild(j).gameObject.SetActive(j == i);
                    puffs.GetChild(j).gameObject.SetActive(j == i);
                }
                yield return BuildFrameWait;
                if (i == n - 1)
                {
                    frames.GetChild(i).gameObject.SetActive(false);
                    puffs.GetChild(i).gameObject.SetActive(false);
                }
            }
            if (cycle == 0) player.houseCam!.SetActive(true);
        }

        player.playerModel.SetActive(true);
        walker.isInputActive = true;
        player.stackPos.gameObject.SetActive(true);
        supplyList[currentSupplyLevel].decorationItemInfo[value].pieceToUnlock!.SetActive(true);
        houseNewParticle!.Play();
        Sound.Play(GameCues.HousePiece);
        currentSupplyLevel++;
        _buildingVariant = -1;
        TradeCompleted?.Invoke(this);
        // After the last piece the house camera stays on and the win check takes over; the house
        // asks for nothing more and its plan is built, so neither its price nor its outline stays.
        if (currentSupplyLevel >= supplyList.Count)
        {
            blueprint?.SetActive(false);
            yield break;
        }
        housePopup?.SetActive(true);
        TraderHouseInfoUpdate();
        player.houseCam!.SetActive(false);
        OpenCloseBenchArrow(true);
    }

    /// <summary>
    /// Every frame tick: the first tick that finds the house finished wins the level. Later ticks
    /// leave it be, so the win event, the panel and the glide happen once.
    /// </summary>
    private void WinCheck()
    {
        if (_winDone || outputType != OutputType.HousePiece || currentSupplyLevel != supplyList.Count) return;
        _winDone = true;

        EventManager.WinEvent();
        GameManager.instance!.didWin = true;
        StartCoroutine(SceneObject.FindObjectOfType<UIManager>()!.LevelCompletedPanel());
        var character = PlayerMovementJoystickExample.Instance!.transform;
        Tween.Move(character, new Vector3(0f, character.position.Y, 0f), WinGlideTime);
        Tween.Rotate(character, new Vector3(0f, 180f, 0f), WinGlideTime);
        PlayerManager.Instance!.houseCam!.SetActive(true);
        PlayerAttack.Instance!.anim!.Play(WinState);
        OpenCloseBenchArrow(false);
    }
}
