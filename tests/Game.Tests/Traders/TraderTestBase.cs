using Hearthwood.Engine;
using Hearthwood.Engine.Hosting;

namespace Game.Tests.Traders;

/// <summary>
/// A game scene with the real UI and player, and traders built in code around it with popups laid
/// out as the traders expect, so a test can give a trader exactly the levels it needs.
/// </summary>
public abstract class TraderTestBase : GameTestBase
{
    protected TraderTestBase()
    {
        Play = PlayScene.Load();
        Player = PlayerManager.Instance!;
        Walker = PlayerMovementJoystickExample.Instance!;
    }

    internal PlayScene Play { get; }
    protected PlayerManager Player { get; }
    protected PlayerMovementJoystickExample Walker { get; }

    protected static RequestedRawMaterial Line(MaterialType type, int requested, int current = 0) =>
        new() { materialType = type, requestedAmount = requested, currentAmount = current, itemIcon = new Icon(type.ToString().ToLowerInvariant()) };

    protected static Supply Level(params RequestedRawMaterial[] lines)
    {
        var level = new Supply();
        level.requestedMaterials.AddRange(lines);
        return level;
    }

    protected static Supply Upgrade(BoostType type, float amount, bool timed, float duration = 0f, params RequestedRawMaterial[] lines)
    {
        var level = Level(lines);
        level.boostType = type;
        level.boostAmount = amount;
        level.isBoost = timed;
        level.boostDuration = duration;
        level.upgradeIcon = new Icon("upgrade_" + type);
        return level;
    }

    /// <summary>A trader at <paramref name="at"/> with its get point and the popups of its kind; its start runs on the next frame.</summary>
    protected static Trader MakeTrader(OutputType type, bool unlocked, Vector3 at, params Supply[] levels)
    {
        var obj = SceneManager.activeScene!.CreateObject(type + "Trader");
        obj.transform.position = at;
        var getPos = Child(obj.transform, "GetPos");
        var volume = obj.AddComponent<BoxCollider>();
        volume.isTrigger = true;
        volume.center = new Vector3(0, 0.5f, 0);
        volume.size = new Vector3(2, 1, 2);
        var trader = obj.AddComponent<Trader>();
        trader.outputType = type;
        trader.isUnlocked = unlocked;
        trader.currentSupplyLevel = unlocked && type != OutputType.HousePiece ? 1 : 0;
        trader.supplyList.AddRange(levels);
        trader.traderGetPos = getPos.transform;
        trader.unlockParticle = Child(obj.transform, "UnlockBurst").AddComponent<ParticleEffect>();
        trader.unlockParticle.playOnAwake = false;
        switch (type)
        {
            case OutputType.Material:
                trader.unlockPopup = Popup("UnlockPopup", obj.transform);
                trader.convertPopup = Popup("ConvertPopup", obj.transform);
                trader.convertPopup.SetActive(false);
                break;
            case OutputType.Boost:
                trader.merchantTopPopup = Popup("MerchantTopPopup", obj.transform);
                trader.merchantBottomPopup = Popup("MerchantBottomPopup", obj.transform);
                break;
            case OutputType.HousePiece:
                trader.housePopup = Popup("HousePopup", obj.transform);
                break;
        }
        return trader;
    }

    /// <summary>A house level named <paramref name="name"/> with three hidden variants, one per choice button.</summary>
    protected static Supply HousePiece(string name, params RequestedRawMaterial[] lines)
    {
        var level = Level(lines);
        level.pieceName = name;
        for (var i = 0; i < 3; i++)
        {
            var piece = SceneManager.activeScene!.CreateObject(name + i);
            piece.SetActive(false);
            level.decorationItemInfo.Add(new DecorationItemInfo { pieceToUnlock = piece, pieceIcon = new Icon(name.ToLowerInvariant() + "_" + i) });
        }
        return level;
    }

    /// <summary>Gives a house site its piece choice (three buttons), <paramref name="frames"/> builders with their dust, and its new-piece burst.</summary>
    protected static void FurnishHouse(Trader house, int frames)
    {
        var panel = SceneManager.activeScene!.CreateObject("ChoicePanel");
        var header = Child(panel.transform, "Header");
        Child(header.transform, "Ribbon").AddComponent<Image>();
        Child(header.transform, "Title").AddComponent<TextField>();
        var choices = Child(panel.transform, "Choices");
        for (var i = 0; i < 3; i++)
        {
            var choice = Child(choices.transform, "Choice" + i);
            Child(choice.transform, "Button").AddComponent<Button>();
            Child(choice.transform, "Icon").AddComponent<Image>();
        }
        panel.SetActive(false);
        house.decorationPopup = panel;
        house.workbenchCharacters = Child(house.transform, "Builders");
        house.workbenchParticles = Child(house.transform, "Dust");
        for (var i = 0; i < frames; i++)
        {
            Child(house.workbenchCharacters.transform, "Builder" + i, active: false);
            Child(house.workbenchParticles.transform, "Puff" + i, active: false).AddComponent<ParticleEffect>();
        }
        house.houseNewParticle = Child(house.transform, "NewPiece").AddComponent<ParticleEffect>();
        house.houseNewParticle.playOnAwake = false;
    }

    protected static SceneObject Child(Transform parent, string name, bool active = true)
    {
        var o = new SceneObject(name);
        o.transform.SetParent(parent, worldPositionStays: false);
        o.SetActive(active);
        return o;
    }

    private static SceneObject Popup(string template, Transform parent) =>
        SceneObject.Instantiate(Content.Template(template), parent);

    /// <summary>Puts <paramref name="count"/> items of a material on top of the carried stack, from the real templates.</summary>
    protected List<SceneObject> Carry(MaterialType type, int count)
    {
        var items = new List<SceneObject>();
        for (var i = 0; i < count; i++)
        {
            var item = Spawn(type.ToString(), Player.transform.position);
            Player.StackAnItem(item);
            items.Add(item);
        }
        return items;
    }

    protected int Carried(MaterialType type) =>
        Player.rawMatStackList.Count(i => i.GetComponent<RawMaterial>()!.materialType == type);

    /// <summary>The player stands in the trader's volume, as contact stay leaves it.</summary>
    protected static void StandIn(Trader trader)
    {
        trader.isInteractable = true;
        trader.isPlayerInteracting = true;
    }

    /// <summary>The player walks out, as contact exit leaves the trader.</summary>
    protected static void WalkOut(Trader trader)
    {
        trader.isPlayerInteracting = false;
        trader.SendItems.Clear();
        trader.sentConvertItemPacks.Clear();
        trader.stackItemIndex = 0;
    }

    protected static string Amounts(Supply level) =>
        string.Join(" ", level.requestedMaterials.Select(l => l.currentAmount + "/" + l.requestedAmount));

    /// <summary>Steps frame by frame until <paramref name="condition"/> holds; the game time it took.</summary>
    protected static float SecondsUntil(Func<bool> condition, float maxSeconds = 30f)
    {
        var start = Time.time;
        Assert.True(Host.RunUntil(condition, maxSeconds), "the condition never held");
        return Time.time - start;
    }
}
