using Hearthwood.Engine;

// The world panels over a trader: one request slot per line of the current level (icon and
// "current/requested"), the merchant's upgrade icon, and the scene's bench arrow.
public partial class Trader
{
    private void RefreshPopup()
    {
        switch (outputType)
        {
            case OutputType.Material: TraderWorkbenchUnlockInfoUpdate(); break;
            // A hut shows its price and what it hires as a merchant shows its upgrade.
            case OutputType.Boost:
            case OutputType.Helper: TraderBoostInfoUpdate(); break;
            case OutputType.HousePiece: TraderHouseInfoUpdate(); break;
        }
    }

    // One workbench template serves locked and open benches: at start it shows its price while
    // locked and what it makes once open; the unlock switches them afterwards.
    private void ShowWorkbenchPopups()
    {
        if (outputType != OutputType.Material || isSourceArea) return;
        unlockPopup?.SetActive(!isUnlocked);
        convertPopup?.SetActive(isUnlocked);
    }

    public void TraderWorkbenchUnlockInfoUpdate()
    {
        if (isUnlocked) return;
        var lines = CurrentSupply?.requestedMaterials;
        if (lines == null || lines.Count == 0) return;
        if (isSourceArea)
        {
            FillSlots(unlockPopup!.transform.GetChild(0), lines);
            return;
        }
        // Row k-1 is laid out for k lines; the scene keeps the other rows as it has them.
        var row = unlockPopup!.transform.GetChild(lines.Count - 1);
        row.gameObject.SetActive(true);
        FillSlots(row, lines);
    }

    /// <summary>What an upgrade level does, as its sign says it: "+5 capacity", "faster swings for 30 s".</summary>
    public static string EffectText(Supply level)
    {
        var amount = level.boostAmount.ToString("0.##", System.Globalization.CultureInfo.InvariantCulture);
        var effect = level.boostType switch
        {
            BoostType.moveSpeed => level.isBoost ? "faster steps" : "+" + amount + " speed",
            BoostType.attackSpeed => "faster swings",
            BoostType.attackRange => "longer reach",
            BoostType.playerCapacity => "+" + ((long)Math.Truncate((double)level.boostAmount)).ToString(System.Globalization.CultureInfo.InvariantCulture) + " capacity",
            _ => "",
        };
        return level.isBoost && level.boostDuration > 0f
            ? effect + " for " + level.boostDuration.ToString("0.#", System.Globalization.CultureInfo.InvariantCulture) + " s"
            : effect;
    }

    /// <summary>What a hut's level does: one more hand, or a bonus for all its helpers ("helpers: +1 speed").</summary>
    public static string HutEffectText(Supply level) => level.hiresHelper ? "+1 helper" : "helpers: " + EffectText(level);

    public void TraderBoostInfoUpdate()
    {
        var level = CurrentSupply;
        if (level == null) return;
        merchantBottomPopup!.transform.GetChild(0).GetChild(0).gameObject.GetComponent<Image>()!.icon = level.upgradeIcon;
        // A sign with a line under its badge says what the upgrade does.
        if (merchantBottomPopup.transform.childCount > 1 && merchantBottomPopup.transform.GetChild(1).gameObject.GetComponentInChildren<TextField>() is { } effect)
            effect.text = outputType == OutputType.Helper ? HutEffectText(level) : EffectText(level);
        var slots = merchantTopPopup!.transform.GetChild(0);
        HideSlots(slots);
        FillSlots(slots, level.requestedMaterials);
    }

    public void TraderHouseInfoUpdate()
    {
        var lines = CurrentSupply?.requestedMaterials;
        if (lines == null) return;
        var slots = housePopup!.transform.GetChild(0);
        HideSlots(slots);
        FillSlots(slots, lines);
    }

    /// <summary>Shows or hides the scene's bench arrow, found whether it is shown or not.</summary>
    public void OpenCloseBenchArrow(bool enable)
    {
        var arrow = SceneObject.FindObjectOfType<BenchArrow>(includeInactive: true);
        arrow?.gameObject.SetActive(enable);
    }

    public static string AmountText(RequestedRawMaterial line)
    {
        var (current, requested) = (line.currentAmount, line.requestedAmount);
        if ((uint)current > MostKeptAmount || (uint)requested > MostKeptAmount) return current + "/" + requested;
        if (!AmountTexts.TryGetValue((current, requested), out var text))
        {
            // The whole count of a price is made the first time it shows (mostly at the level's
            // start), so counting up in play makes no text.
            for (var c = 0; c <= requested; c++) AmountTexts.TryAdd((c, requested), c + "/" + requested);
            text = AmountTexts.TryGetValue((current, requested), out var made) ? made : current + "/" + requested;
        }
        return text;
    }

    // Every price a level shows counts up through the same few texts, so those of prices a
    // level could ask are made once for the whole game.
    private const int MostKeptAmount = 999;
    private static readonly Dictionary<(int Current, int Requested), string> AmountTexts = new();

    private static void HideSlots(Transform group)
    {
        for (var i = 0; i < 3; i++) group.GetChild(i).gameObject.SetActive(false);
    }

    private static void FillSlots(Transform group, List<RequestedRawMaterial> lines)
    {
        for (var i = 0; i < lines.Count; i++)
        {
            var slot = group.GetChild(i);
            slot.gameObject.SetActive(true);
            slot.GetChild(0).gameObject.GetComponent<Image>()!.icon = lines[i].itemIcon;
            slot.GetChild(1).gameObject.GetComponent<TextField>()!.text = AmountText(lines[i]);
        }
    }
}
