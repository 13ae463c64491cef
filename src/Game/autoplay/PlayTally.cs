using Hearthwood.Engine;

/// <summary>
/// Adds up, frame by frame, what the built-in player did in each level it plays, and hands over a
/// <see cref="LevelTally"/> when the level is won (or the run ends first). Whatever runs the game
/// calls <see cref="AfterFrame"/> once per frame; a frame's time is its scaled step, so a paused
/// game adds nothing.
/// </summary>
public sealed class PlayTally : IDisposable
{
    private static readonly AutoPlayActivity[] Activities = Enum.GetValues<AutoPlayActivity>();

    private readonly Action<LevelTally> _levelEnded;
    private readonly double[] _split = new double[Activities.Length];
    private bool _running;
    private bool _wonThisFrame;
    private int _level;
    private string _scene = "";
    private double _seconds;
    private LevelSurvey? _survey;
    private int[] _traderLevels = [];
    private int[] _traderCompletions = [];
    private int _stackCount;
    private int _items;
    private int _trips;
    private bool _visitGave;
    private double _wait;
    private double _longestWait;
    private double _sinceReward;
    private double _longestWithoutReward;

    public PlayTally(Action<LevelTally> levelEnded)
    {
        _levelEnded = levelEnded;
        EventManager.OnSceneStart += StartLevel;
        EventManager.OnWin += Win;
    }

    public void Dispose()
    {
        EventManager.OnSceneStart -= StartLevel;
        EventManager.OnWin -= Win;
    }

    private void StartLevel()
    {
        if (_running) End(won: false);
        _running = true;
        _level = PreferenceManager.instance?.CurrentLevel() ?? 0;
        _scene = SceneManager.activeScene?.name ?? "";
        _seconds = 0;
        Array.Clear(_split);
        _survey = LevelSurvey.OfActiveScene();
        _traderLevels = new int[_survey.traders.Length];
        _traderCompletions = new int[_survey.traders.Length];
        for (var i = 0; i < _traderLevels.Length; i++)
        {
            _traderLevels[i] = _survey.traders[i].currentSupplyLevel;
            _traderCompletions[i] = _survey.traders[i].Completions;
        }
        _stackCount = PlayerManager.Instance?.rawMatStackList.Count ?? 0;
        _items = _trips = 0;
        _visitGave = false;
        _wait = _longestWait = _sinceReward = _longestWithoutReward = 0;
    }

    // The win is raised inside the frame; the frame's time still counts toward the level.
    private void Win() => _wonThisFrame = _running;

    /// <summary>Counts the frame that just ran, spent on the given activity.</summary>
    public void AfterFrame(AutoPlayActivity activity)
    {
        if (!_running) return;
        var dt = (double)Time.deltaTime;
        _seconds += dt;
        _split[(int)activity] += dt;

        _wait = activity == AutoPlayActivity.WaitingAtBench ? _wait + dt : 0;
        _longestWait = Math.Max(_longestWait, _wait);

        _sinceReward += dt;
        if (Rewarded()) _sinceReward = 0;
        _longestWithoutReward = Math.Max(_longestWithoutReward, _sinceReward);

        CountHandOvers(activity);
        if (_wonThisFrame) End(won: true);
    }

    /// <summary>Ends the level being played without a win (the run stopped first).</summary>
    public void Finish()
    {
        if (_running) End(won: false);
    }

    /// <summary>
    /// A trader moved to another level (an unlock, an upgrade bought or a house piece built), or a
    /// merchant sold its timed boost again, which leaves it on the level it was.
    /// </summary>
    private bool Rewarded()
    {
        if (_survey == null) return false;
        var any = false;
        var traders = _survey.traders;
        for (var i = 0; i < _traderLevels.Length; i++)
        {
            var trader = traders[i];
            if (!trader.IsAlive()) continue;
            var level = trader.currentSupplyLevel;
            var completions = trader.Completions;
            var soldAgain = trader.outputType == OutputType.Boost && completions != _traderCompletions[i];
            _traderCompletions[i] = completions;
            if (level == _traderLevels[i] && !soldAgain) continue;
            _traderLevels[i] = level;
            any = true;
        }
        return any;
    }

    /// <summary>Items that leave the stack while the player stands at a trader were handed over; one stay is one trip.</summary>
    private void CountHandOvers(AutoPlayActivity activity)
    {
        var count = PlayerManager.Instance?.rawMatStackList.Count ?? 0;
        var atTrader = activity is AutoPlayActivity.Delivering or AutoPlayActivity.Building or AutoPlayActivity.WaitingAtBench;
        if (!atTrader) _visitGave = false;
        else if (count < _stackCount)
        {
            _items += _stackCount - count;
            if (!_visitGave) _trips++;
            _visitGave = true;
        }
        _stackCount = count;
    }

    private void End(bool won)
    {
        _running = false;
        _wonThisFrame = false;
        var split = new Dictionary<AutoPlayActivity, double>();
        foreach (var a in Activities) split[a] = _split[(int)a];
        _levelEnded(new LevelTally(_level, _scene, won, _seconds, split, _items, _trips, _longestWait, _longestWithoutReward));
    }
}
