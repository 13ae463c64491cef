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
        PrepareChoices();
        decorationPopup.transform.GetChild(0).GetChild(1).gameObject.GetComponent<TextField>()!.text = _chooseTitles[currentSupplyLevel];
        var choices = decorationPopup.transform.GetChild(1);
        for (var i = 0; i < choices.childCount; i++)
        {
            var choice = choices.GetChild(i);
            var button = choice.GetChild(0).gameObject.GetComponent<Button>()!;
            // Replaced at every opening, so a button only ever builds a variant of the current piece.
            button.onClick.RemoveAllListeners();
            button.onClick.AddListener(_choiceClicks[i]);
            choice.GetChild(1).gameObject.GetComponent<Image>()!.icon = level.decorationItemInfo[i].pieceIcon;
        }
    }

    // Each piece's title and each choice's click, made once (at the start of a house site), not at every opening.
    private string[] _chooseTitles = [];
    private const int ChoiceListeners = 4;
    private Action[] _choiceClicks = [];

    private void PrepareChoices()
    {
        if (decorationPopup == null) return;
        _build ??= new BuildRun(this) { handle = IdleCoroutine() };
        if (_chooseTitles.Length != supplyList.Count)
        {
            _chooseTitles = new string[supplyList.Count];
            for (var i = 0; i < supplyList.Count; i++) _chooseTitles[i] = ChooseTitlePrefix + supplyList[i].pieceName;
        }
        var choices = decorationPopup.transform.GetChild(1);
        var count = choices.childCount;
        if (_choiceClicks.Length == count) return;
        for (var i = 0; i < count; i++) choices.GetChild(i).GetChild(0).gameObject.GetComponent<Button>()?.onClick.ReserveListeners(ChoiceListeners);
        _choiceClicks = new Action[count];
        for (var i = 0; i < count; i++)
        {
            var variant = i;
            _choiceClicks[i] = () =>
            {
                decorationPopup.SetActive(false);
                PlayerMovementJoystickExample.Instance!.isInputActive = true;
                // Started last: the building turns the input off again and keeps it off until it ends.
                StartBuilding(variant);
            };
        }
    }

    // One run serves every piece; a second is made only if a build were asked for while one runs.
    private BuildRun? _build;

    private void StartBuilding(int variant)
    {
        if (_build?.handle is { IsDone: false }) _build = null;
        _build ??= new BuildRun(this);
        _build.Begin(variant);
        _build.handle = StartCoroutine(_build, _build.handle);
    }

    // One wait serves every frame of every build.
    private static readonly WaitForSeconds BuildFrameWait = new(BuildFrameTime);

    /// <summary>
    /// The builders put up a variant: their figures show one at a time for three cycles with the
    /// house camera on from the end of the first, then the piece appears and the next piece is
    /// asked for, or the house is finished. A routine written out by hand so one object serves
    /// every piece.
    /// </summary>
    private sealed class BuildRun(Trader trader) : IEnumerator
    {
        public Coroutine? handle;
        private PlayerManager? _player;
        private PlayerMovementJoystickExample? _walker;
        private int _variant, _cycle, _frame, _frames;
        private bool _begun, _ended = true;

        public object? Current { get; private set; }

        public void Begin(int variant)
        {
            _variant = variant;
            _begun = false;
            _ended = false;
            Current = null;
        }

        public bool MoveNext()
        {
            if (_ended) return false;
            var frames = trader.workbenchCharacters!.transform;
            var puffs = trader.workbenchParticles!.transform;
            if (!_begun)
            {
                _begun = true;
                (_player, _walker) = (PlayerManager.Instance!, PlayerMovementJoystickExample.Instance!);
                trader.BeginBuilding(_variant, _player, _walker);
                (_cycle, _frame, _frames) = (0, 0, frames.childCount);
            }
            else
            {
                // Back from one figure's wait: the last figure of a cycle goes, and the next cycle starts.
                if (_frame == _frames - 1)
                {
                    frames.GetChild(_frame).gameObject.SetActive(false);
                    puffs.GetChild(_frame).gameObject.SetActive(false);
                }
                if (++_frame == _frames) EndCycle();
            }
            // Builders with no figures still pass through their cycles, the first of which turns the house camera on.
            while (_frames == 0 && _cycle < BuildCycles) EndCycle();
            if (_cycle < BuildCycles)
            {
                for (var j = 0; j < _frames; j++)
                {
                    frames.GetChild(j).gameObject.SetActive(j == _frame);
                    puffs.GetChild(j).gameObject.SetActive(j == _frame);
                }
                Current = BuildFrameWait;
                return true;
            }
            _ended = true;
            Current = null;
            trader.EndBuilding(_variant, _player!, _walker!);
            return false;
        }

        private void EndCycle()
        {
            if (_cycle == 0) _player!.houseCam!.SetActive(true);
            _cycle++;
            _frame = 0;
        }

        public void Reset() => throw new NotSupportedException("A build starts over through Begin.");
    }

    private void BeginBuilding(int value, PlayerManager player, PlayerMovementJoystickExample walker)
    {
        _buildingVariant = value;
        OpenCloseBenchArrow(false);
        player.playerModel!.SetActive(false);
        walker.isInputActive = false;
        player.stackPos!.gameObject.SetActive(false);
        var tutorial = SceneObject.FindObjectOfType<TutorialManager>();
        if (tutorial != null && tutorial.prevArrow.IsAlive()) tutorial.prevArrow!.SetActive(false);
        // The builders work where the price hung: nothing stands in front of them.
        housePopup?.SetActive(false);
    }

    private void EndBuilding(int value, PlayerManager player, PlayerMovementJoystickExample walker)
    {
        player.playerModel!.SetActive(true);
        walker.isInputActive = true;
        player.stackPos!.gameObject.SetActive(true);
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
            return;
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
