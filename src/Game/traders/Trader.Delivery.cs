using System.Collections;
using System.Globalization;
using Hearthwood.Engine;

// Delivery to locked traders, merchants and the house site; unlocks and upgrades.
public partial class Trader
{
    public const string TradeCompleteMessage = "Trade is complete!";

    /// <summary>Faster than this at the half-second mark and the player is still walking past: no delivery this visit.</summary>
    private const float StandStillSpeed = 0.15f;

    private const float FlyInTime = 0.2f;
    private const float DeliveredLifetime = 1f;

    /// <summary>Run by name half a second after the player walks in; the one chance of this visit.</summary>
    public void PlayerSpendMoney()
    {
        if (PlayerMovementJoystickExample.Instance!._agent!.velocity.Length() > StandStillSpeed) return;
        if (!isUnlocked)
        {
            GiveNeedMaterialsToBoostTrader();
            return;
        }
        if ((outputType == OutputType.Boost || outputType == OutputType.HousePiece || outputType == OutputType.Helper) && isInteractable)
            GiveNeedMaterialsToBoostTrader();
    }

    /// <summary>
    /// Queues every carried item of each line's material, top of the stack first, and starts the
    /// delivery. The amounts do not move while queuing, so extra items are queued and skipped later.
    /// </summary>
    public void GiveNeedMaterialsToBoostTrader()
    {
        // Past the last level (a merchant ending on a permanent level, a finished house) nothing is asked for.
        if (isPlayerInteracting && CurrentSupply is { } level)
        {
            var stack = PlayerManager.Instance!.rawMatStackList;
            foreach (var line in level.requestedMaterials)
            {
                for (var k = stack.Count - 1; k >= 0; k--)
                {
                    var item = stack[k];
                    if (item.GetComponent<RawMaterial>()!.materialType != line.materialType) continue;
                    if (line.currentAmount < line.requestedAmount)
                        SendItems.Add(new SentMaterialPack { sentMaterial = line, sentObj = item });
                }
            }
        }
        var walk = FreeWalk();
        walk.Begin();
        walk.handle = StartCoroutine(walk, walk.handle);
    }

    // A visit starts a walk and two can overlap, so walks are kept and taken again once theirs ended.
    private readonly List<DeliveryWalk> _walks = new(ReadyWalks);
    private const int ReadyWalks = 2;

    // Walks for two overlapping visits, with their handles, made at the start.
    private void PrepareWalks()
    {
        while (_walks.Count < ReadyWalks) _walks.Add(new DeliveryWalk(this) { handle = IdleCoroutine() });
        GiveWait();
    }

    private DeliveryWalk FreeWalk()
    {
        foreach (var walk in _walks)
            if (walk.handle == null || walk.handle.IsDone) return walk;
        var made = new DeliveryWalk(this);
        _walks.Add(made);
        return made;
    }

    /// <summary>
    /// Takes the queued items one per <see cref="giveTime"/>; the queue's length is read at every
    /// step, so the contact exit emptying it ends the walk. Then completes the level if it is full.
    /// A routine written out by hand so one object serves every visit.
    /// </summary>
    private sealed class DeliveryWalk(Trader trader) : IEnumerator
    {
        public Coroutine? handle;
        private int _completionsAtStart, _next;
        private bool _ended = true;

        public object? Current { get; private set; }

        public void Begin()
        {
            // Two deliveries can overlap (in, out and in again within the half second); only the
            // first to fill the level completes it, or a merchant would grant twice and a house
            // site open its choice twice for one piece.
            _completionsAtStart = trader._completions;
            _next = 0;
            _ended = false;
            Current = null;
        }

        public bool MoveNext()
        {
            if (_ended) return false;
            if (_next < trader.SendItems.Count)
            {
                // Once the other walk has completed the level, this one's queue was made for a level
                // that has been granted (a timed one starts over empty): an item taken now would pay
                // a level nobody chose to buy, so the rest stay on the player's back.
                if (trader._completions != _completionsAtStart) return End();
                var pack = trader.SendItems[_next++];
                var line = pack.sentMaterial!;
                if (trader.isPlayerInteracting && line.currentAmount < line.requestedAmount && trader.TakeFrom(PlayerManager.Instance!, pack.sentObj!))
                {
                    line.currentAmount++;
                    trader.RefreshPopup();
                }
                Current = trader.GiveWait();
                return true;
            }
            End();
            if (trader.CheckTraderHasRequiredItems() && trader._completions == _completionsAtStart) trader.CompleteLevel();
            return false;
        }

        private bool End()
        {
            _ended = true;
            Current = null;
            return false;
        }

        public void Reset() => throw new NotSupportedException("A delivery walk starts over through Begin.");
    }

    // One wait between items serves every delivery while the give time stays what it was.
    private WaitForSeconds? _giveWait;

    private WaitForSeconds GiveWait()
    {
        if (_giveWait == null || _giveWait.Seconds != giveTime) _giveWait = new WaitForSeconds(giveTime);
        return _giveWait;
    }

    /// <summary>A trade completed, or the house piece it paid for was built: the level in progress is worth saving.</summary>
    public static event Action<Trader>? TradeCompleted;

    /// <summary>The level is full: the trader unlocks or grants it, once, whoever brought the last item.</summary>
    private void CompleteLevel()
    {
        _completions++;
        Log.Info(TradeCompleteMessage, this);
        if (isUnlocked) Grant();
        else Unlock();
        RefreshPopup();
        TradeCompleted?.Invoke(this);
    }

    /// <summary>
    /// Moves one item off a carried stack into the trader. An item that has already left the
    /// stack (taken by an overlapping delivery of an earlier visit, or thrown away) is not counted.
    /// </summary>
    private bool TakeFrom(CarriedStack stack, SceneObject item)
    {
        if (!item.IsAlive() || !stack.rawMatStackList.Remove(item)) return false;
        stack.ReSetUpStackPositions();
        Tween.Kill(item.transform);
        Sound.Play(GameCues.TraderTake);
        item.transform.SetParent(traderGetPos, worldPositionStays: true);
        Tween.LocalMove(item.transform, Vector3.Zero, FlyInTime).SetEase(Ease.OutQuad);
        Tween.Scale(item.transform, Vector3.Zero, FlyInTime);
        SceneObject.Destroy(item, DeliveredLifetime);
        return true;
    }

    /// <summary>Every request line of the current level is full; an empty request list never is.</summary>
    public bool CheckTraderHasRequiredItems()
    {
        if (CurrentSupply is not { } level) return false;
        var lines = level.requestedMaterials;
        var open = lines.Count;
        foreach (var line in lines)
        {
            if (!Enum.IsDefined(line.materialType) || line.currentAmount != line.requestedAmount) continue;
            open--;
            if (open < 1) return true;
        }
        return false;
    }

    /// <summary>Levels completed so far, so an overlapping delivery can tell its level was completed meanwhile.</summary>
    private int _completions;

    /// <summary>How many levels this trader has completed; a timed level sold again counts each time.</summary>
    public int Completions => _completions;

    private void Unlock()
    {
        isUnlocked = true;
        currentSupplyLevel = 1;
        Sound.Play(GameCues.Unlock);
        Log.Debug(currentSupplyLevel.ToString(CultureInfo.InvariantCulture), this);
        unlockParticle?.Play();
        ShowUnlocked();
    }

    /// <summary>The scene as an unlock leaves it: the price gone, the area or the bench open.</summary>
    private void ShowUnlocked()
    {
        // A locked stall or house site has no unlock or convert popup of its own (it shows its price
        // in its own popup, refreshed after this), so only what the trader has is switched.
        unlockPopup?.SetActive(false);
        if (isSourceArea)
        {
            traderObjectsToOpen[0].SetActive(false);
            traderObjectsToOpen[1].SetActive(true);
            return;
        }
        convertPopup?.SetActive(true);
        foreach (var obj in traderObjectsToOpen) obj.SetActive(true);
    }

    /// <summary>What an unlocked trader does with a full level: a merchant upgrades, the house site opens the piece choice.</summary>
    private void Grant()
    {
        switch (outputType)
        {
            case OutputType.Boost:
                GrantUpgrade();
                break;
            case OutputType.HousePiece:
                OpenDecorationPopup();
                break;
            case OutputType.Helper:
                GrantHire();
                break;
        }
    }

    private void GrantUpgrade()
    {
        var level = supplyList[currentSupplyLevel];
        timesSold++;
        Sound.Play(GameCues.Upgrade);
        if (level.isBoost) StartCoroutine(BoostCor(level.boostType, level.boostDuration, level.boostAmount));
        else ApplyUpgrade(level.boostType, level.boostAmount);
        currentSupplyLevel++;
        PlayerMovementJoystickExample.Instance!.upgradeParticle!.Play();
        isInteractable = false;
        if (level.isBoost && currentSupplyLevel == supplyList.Count && currentSupplyLevel > 0) ReturnToFirstTimedLevel();
    }

    /// <summary>The timed levels repeat for ever: every level up to the first timed one starts over empty.</summary>
    private void ReturnToFirstTimedLevel()
    {
        for (var level = 0; level < supplyList.Count; level++)
        {
            foreach (var line in supplyList[level].requestedMaterials) line.currentAmount = 0;
            if (!supplyList[level].isBoost) continue;
            currentSupplyLevel = level;
            return;
        }
    }

    /// <summary>A timed upgrade: on for <paramref name="boostDuration"/> seconds, then exactly its own amount is taken back.</summary>
    public IEnumerator BoostCor(BoostType currentBoostType, float boostDuration, float boostAmount)
    {
        var slots = ApplyUpgrade(currentBoostType, boostAmount);
        var rest = BoostRuns(currentBoostType, boostAmount, slots, boostDuration);
        while (rest.MoveNext()) yield return rest.Current;
    }

    /// <summary>The rest of a timed upgrade already applied: kept in the list of running boosts until it is taken back.</summary>
    private IEnumerator BoostRuns(BoostType type, float amount, long slots, float seconds)
    {
        var boost = new RunningBoost(type, amount, slots, Time.timeAsDouble + seconds);
        _boosts.Add(boost);
        yield return new WaitForSeconds(seconds);
        _boosts.Remove(boost);
        if (type == BoostType.playerCapacity) AddSlots(-slots);
        else ApplyUpgrade(type, -amount);
    }

    /// <summary>Adds an upgrade to the player's values; a negative amount undoes it. The slots a capacity upgrade really added, else 0.</summary>
    private static long ApplyUpgrade(BoostType type, float amount)
    {
        switch (type)
        {
            case BoostType.moveSpeed:
                PlayerMovementJoystickExample.Instance!._agent!.speed += amount;
                break;
            case BoostType.attackSpeed:
                // The value is the interval between swings: a boost shortens it.
                PlayerAttack.Instance!.attackSpeed -= amount;
                break;
            case BoostType.attackRange:
                PlayerAttack.Instance!.SetVisualCollider(amount);
                break;
            case BoostType.playerCapacity:
                // Whole slots only, truncated toward zero.
                return AddSlots((long)Math.Clamp(Math.Truncate((double)amount), int.MinValue, int.MaxValue));
        }
        return 0;
    }

    /// <summary>
    /// Changes the capacity by <paramref name="slots"/>, stopping at the ends of its range instead of
    /// wrapping; returns the change made, which is what a timed boost takes back at its end.
    /// </summary>
    private static long AddSlots(long slots)
    {
        var player = PlayerManager.Instance!;
        var before = player.stackCapacity;
        player.stackCapacity = (int)Math.Clamp(before + slots, int.MinValue, int.MaxValue);
        return (long)player.stackCapacity - before;
    }
}
