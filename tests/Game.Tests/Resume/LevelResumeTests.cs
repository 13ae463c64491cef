/*
 * Plays real scenes through their traders, leaves them and checks what a restart brings back. The
 * usual path is PlayPartWay, ComeBack, StartAt: ComeBack ends the run and sets up a fresh engine
 * but loads no scene, so a test can change preferences, content or the stored file before StartAt
 * reads them. LevelState and TraderState reduce the level to values that can be compared across
 * the restart. Several tests call LevelSnapshot.Shared.Flush before they look for the stored file,
 * so that a pending write or deletion has reached the disk.
 */
using Hearthwood.Engine;
using Hearthwood.Engine.Hosting;
using Shared;
using SO;
using ZarnGames.SaveSystem;

namespace Game.Tests.Resume;

/// <summary>
/// The meadow played part way, left, and started again in a fresh engine with the same data
/// directory: what was paid, opened, built, carried and boosted comes back; a snapshot of another
/// level or of other content is dropped, and a damaged one is deleted.
/// </summary>
public sealed class LevelResumeTests : Flow.BuildFlowTestBase
{
    /// <summary>
    /// Looked up afresh on each use, because a player kept from before ComeBack would belong to the
    /// level that was left.
    /// </summary>
    private static PlayerManager Player => PlayerManager.Instance!;
    private static PlayerMovementJoystickExample Walker => PlayerMovementJoystickExample.Instance!;

    /// <summary>
    /// Single throws when no trader or more than one has the name, so a renamed trader fails here
    /// rather than in a later check.
    /// </summary>
    private static Trader TraderNamed(string name) => SceneObject.FindObjectsOfType<Trader>(includeInactive: true).Single(t => t.name == name);

    /// <summary>
    /// The stored file is named by the encrypted asset name, so the path can be rebuilt only
    /// because Encrypt gives the same text for the same input.
    /// </summary>
    private string StoredFile => Path.Combine(DataDir, TextEncryption.Encrypt(LevelSnapshot.AssetName, Saveable.Password));

    /// <summary>
    /// Puts items straight onto the stack without a pickup; the enum member's name serves as the
    /// template name. The capacity still applies, which is why PlayPartWay raises it to 40 before
    /// it carries anything.
    /// </summary>
    private static void Carry(MaterialType material, int count)
    {
        for (var i = 0; i < count; i++)
            Player.StackAnItem(SceneObject.Instantiate(Content.Template(material.ToString()), Player.transform.position, Quaternion.Identity));
    }

    /// <summary>
    /// Brings the player onto the trader's mat and waits for the trade. It warps to the origin
    /// first, so that two visits in a row to one trader are two arrivals. The wait grows with the
    /// load held on arrival: 6 items give 0.7 + 0.6 = 1.3 s.
    /// </summary>
    private static void Visit(Trader trader)
    {
        Walker._agent!.Warp(Vector3.Zero);
        Host.Step(3);
        var box = trader.GetComponent<BoxCollider>()!;
        var mat = trader.transform.TransformPoint(box.center);
        Walker._agent.Warp(new Vector3(mat.X, 0f, mat.Z));
        Host.RunFor(0.7f + 0.1f * Player.rawMatStackList.Count);
    }

    /// <summary>
    /// Two unlocks, the floor built as its second variant, the speed bought, a timed
    /// speed boost running and three logs and two planks carried; then the player steps aside.
    /// </summary>
    private void PlayPartWay()
    {
        StartAt(MeadowIndex);
        Host.Step(2);
        Player.stackCapacity = 40;
        Carry(MaterialType.Log, 6);
        Visit(TraderNamed("Carpenter"));
        Carry(MaterialType.Log, 10);
        Visit(TraderNamed("Quarry"));
        var house = TraderNamed("HouseSite");
        Carry(MaterialType.Stone, 10);
        Visit(house);
        // The button is found by child position alone, so a rearranged popup breaks this line. The
        // piece it chooses is the one checked later as decorationItemInfo[1].
        house.decorationPopup!.transform.GetChild(1).GetChild(1).GetChild(0).gameObject.GetComponent<Button>()!.onClick.Invoke();
        Host.RunFor(3.8f);
        var merchant = TraderNamed("Merchant");
        Carry(MaterialType.Log, 8);
        Visit(merchant);
        Carry(MaterialType.Log, 4);
        // The handler is attached just for the second visit, the one that buys the timed boost.
        // TradeCompleted is static, so the finally block removes the handler even when the visit
        // throws.
        Trader.TradeCompleted += NoteBoost;
        try { Visit(merchant); }
        finally { Trader.TradeCompleted -= NoteBoost; }
        Carry(MaterialType.Log, 3);
        Carry(MaterialType.Plank, 2);
        // The last items are meant to stay on the stack, so the player moves off the Merchant's
        // mat before time runs on.
        Walker._agent!.Warp(new Vector3(2f, 0f, -2f));
        Host.RunFor(1f);
    }

    /// <summary>
    /// Anonymous objects compare member by member, but a list inside them would compare by
    /// reference, so lists are joined into text: amounts of 4 and 0 for one supply and 2 for the
    /// next become "4,0;2".
    /// </summary>
    private static object TraderState(Trader t) => new
    {
        t.name,
        t.isUnlocked,
        t.currentSupplyLevel,
        amounts = string.Join(";", t.supplyList.Select(s => string.Join(",", s.requestedMaterials.Select(l => l.currentAmount)))),
        opened = string.Join(",", t.traderObjectsToOpen.Select(o => o.activeSelf)),
        unlockPopup = t.unlockPopup?.activeSelf,
        enter = t.enterStackList.Count,
        output = t.outputStackList.Count,
    };

    /// <summary>
    /// Traders are listed in the order the search returns them, so the comparison also needs that
    /// order to be the same after a restart.
    /// </summary>
    private static object LevelState() => new
    {
        traders = string.Join(" | ", SceneObject.FindObjectsOfType<Trader>(includeInactive: true).Select(TraderState)),
        stack = string.Join(",", Player.rawMatStackList.Select(i => i.GetComponent<RawMaterial>()!.materialType)),
        pieces = string.Join(",", TraderNamed("HouseSite").supplyList.SelectMany(s => s.decorationItemInfo).Select(d => d.pieceToUnlock!.activeSelf)),
        Player.stackCapacity,
        speed = Walker._agent!.speed,
        PlayerAttack.Instance!.attackSpeed,
    };

    /// <summary>Leaves the level as closing the window does, and starts the meadow again in a fresh engine on the same data directory.</summary>
    private void ComeBack()
    {
        // Runs before the reset, while the level is still there to be saved.
        Host.RunQuitHooks();
        Host.Reset();
        Host.ClearLogSinks();
        Host.AddLogSink(Logs);
        Host.RegisterContentAssembly(typeof(PlayerManager).Assembly);
        Host.SetDataPath(DataDir);
        // Comes after SetDataPath, so that the preferences are read from this test's directory.
        Host.ReloadPrefs();
    }

    [Fact]
    public void A_meadow_played_part_way_comes_back_with_its_traders_stack_pieces_and_boost()
    {
        PlayPartWay();
        var before = LevelState();
        var burst = TraderNamed("Merchant").CurrentSupply!;
        Assert.True(burst.isBoost);
        // What is left of the boost is its duration minus the time since the grant. The range
        // below says that between 1 and 10 seconds of it were used up before leaving.
        var boostLeft = burst.boostDuration - (Time.time - _boostGrantedAt);
        Assert.InRange(boostLeft, burst.boostDuration - 10f, burst.boostDuration - 1f);
        Assert.Equal(MaterialType.Plank, Player.rawMatStackList[^1].GetComponent<RawMaterial>()!.materialType);
        Assert.True(TraderNamed("Carpenter").isUnlocked && TraderNamed("Quarry").isUnlocked);

        ComeBack();
        StartAt(MeadowIndex);
        // Before the first frame, as it will be drawn.
        Assert.Equal(before, LevelState());
        // A second look after one frame catches start-up code that would overwrite the restored
        // values.
        Host.Step(1);
        Assert.Equal(before, LevelState());
        Assert.Contains(Logs.Lines, e => e.Message.Contains("resumes where it was left", StringComparison.Ordinal));
        Assert.True(TraderNamed("HouseSite").supplyList[0].decorationItemInfo[1].pieceToUnlock!.activeInHierarchy);

        // The burst of speed runs out when it would have, and takes back exactly what it gave.
        var boosted = Walker._agent!.speed;
        // Checks half a second before the end and half a second after it. Only boostAmount may go,
        // so the speed that was bought for good has to remain.
        Host.RunFor(boostLeft - 0.5f);
        Assert.Equal(boosted, Walker._agent.speed);
        Host.RunFor(1f);
        Closeness.Near(boosted - burst.boostAmount, Walker._agent.speed);
    }

    /// <summary>
    /// Time of the Merchant trade noted last, on the clock of the run before ComeBack; boostLeft is
    /// therefore worked out before that call.
    /// </summary>
    private float _boostGrantedAt;

    private void NoteBoost(Trader trader)
    {
        if (trader.name == "Merchant") _boostGrantedAt = Time.time;
    }

    [Fact]
    public void A_hired_helper_comes_back_with_its_job_its_place_and_its_load()
    {
        const int pastureIndex = MeadowIndex + 1;
        Prefs.SetInt(PreferenceManager.CurrentLevelKey, 3);
        StartAt(pastureIndex);
        Host.Step(2);
        var hut = SceneObject.FindObjectsOfType<HelperHut>().Single();
        Carry(MaterialType.Log, 6);
        Visit(hut.GetComponent<Trader>()!);
        var hired = Assert.Single(hut.helpers);
        Host.RunFor(4f);
        // Guarantees a load of at least one log, so the comparison cannot pass on two empty
        // stacks.
        hired.stack!.PlaceOnStack(SceneObject.Instantiate(Content.Template("Log"), hired.transform.position, Quaternion.Identity));
        // Taken before ComeBack, since the hired helper does not outlive that call.
        var (place, load, job) = (hired.transform.position, hired.stack.rawMatStackList.Count, hired.job);

        ComeBack();
        StartAt(pastureIndex);
        var back = Assert.Single(SceneObject.FindObjectsOfType<HelperHut>().Single().helpers);
        Assert.Equal((job.kind, job.material, job.target!.name), (back.job.kind, back.job.material, back.job.target!.name));
        Closeness.Near(place, back.transform.position);
        Assert.Equal(load, back.stack!.rawMatStackList.Count);
        Assert.All(back.stack.rawMatStackList, item => Assert.Equal(MaterialType.Log, item.GetComponent<RawMaterial>()!.materialType));
        Host.Step(1);
        // The hut's trader comes back with its purchase already made and must not hire a second
        // helper on the first frame.
        Assert.Single(SceneObject.FindObjectsOfType<Helper>());
    }

    private static string Materials(IEnumerable<MaterialType> stack) => string.Join(",", stack);

    private static string Carried() => Materials(Player.rawMatStackList.Select(i => i.GetComponent<RawMaterial>()!.materialType));

    [Fact]
    public void A_capture_after_a_larger_one_holds_only_the_level_as_it_is_now()
    {
        StartAt(MeadowIndex);
        Host.Step(2);
        var keeper = SceneObject.FindObjectOfType<LevelKeeper>()!;
        Player.stackCapacity = 40;
        // The first capture holds 20 logs and the second fewer items, so entries left over from
        // the larger one would show up as extra materials.
        Carry(MaterialType.Log, 20);
        keeper.Capture();
        Visit(TraderNamed("Carpenter"));
        Carry(MaterialType.Plank, 2);
        keeper.Capture();
        var carried = Carried();
        Assert.Equal(carried, Materials(LevelRecord.Read(LevelSnapshot.Shared.Current!).stack));
        // Guards the premise: if the second load were not smaller, leftovers could go unnoticed.
        Assert.True(Player.rawMatStackList.Count < 20);

        LevelSnapshot.Shared.Flush();
        ComeBack();
        StartAt(MeadowIndex);
        Assert.Equal(carried, Carried());
        Assert.True(TraderNamed("Carpenter").isUnlocked);
    }

    public enum Moment { WindowHidden, TradeCompleted, FiveSecondsOfPlay }

    [Theory]
    [InlineData(Moment.WindowHidden)]
    [InlineData(Moment.TradeCompleted)]
    [InlineData(Moment.FiveSecondsOfPlay)]
    public void The_level_is_saved_when_the_window_hides_after_a_trade_and_every_five_seconds_of_play(Moment moment)
    {
        StartAt(MeadowIndex);
        Host.Step(2);
        // Shows that starting the level stores nothing by itself, so a file found later comes from
        // what the switch does.
        LevelSnapshot.Shared.Flush();
        Assert.False(File.Exists(StoredFile));
        switch (moment)
        {
            case Moment.WindowHidden:
                Host.NotifyHidden(true);
                Host.Step(1);
                break;
            case Moment.TradeCompleted:
                Carry(MaterialType.Log, 6);
                Visit(TraderNamed("Carpenter"));
                break;
            case Moment.FiveSecondsOfPlay:
                // Stops 0.1 s short of the interval to prove that nothing is saved early, then
                // crosses it by 0.1 s.
                Host.RunFor(LevelKeeper.SaveInterval - 0.1f);
                LevelSnapshot.Shared.Flush();
                Assert.False(File.Exists(StoredFile));
                Host.RunFor(0.2f);
                break;
        }
        // Keeps the run within 0.2 s of one interval; the periodic case, with its few steps at the
        // start, just fits.
        Assert.True(Time.time < LevelKeeper.SaveInterval + 0.2f);
        LevelSnapshot.Shared.Flush();
        Assert.True(File.Exists(StoredFile));
    }

    public enum Change { AnotherLevelNumber, AnotherScene, EditedSceneFile, EditedTemplate }

    [Theory]
    [InlineData(Change.AnotherLevelNumber)]
    [InlineData(Change.AnotherScene)]
    [InlineData(Change.EditedSceneFile)]
    [InlineData(Change.EditedTemplate)]
    public void A_snapshot_of_another_level_or_of_other_content_is_dropped_and_the_level_starts_fresh(Change change)
    {
        // The edits below go to a copy of the content under DataDir, and the level is played after
        // the copy is made.
        UseContentCopy();
        PlayPartWay();
        ComeBack();
        // The fresh engine has to read the copy that Edit changes, so the root is set before
        // StartAt.
        Host.ContentRoot = Path.Combine(DataDir, "content");
        var scene = MeadowIndex;
        switch (change)
        {
            case Change.AnotherLevelNumber:
                Prefs.SetInt(PreferenceManager.CurrentLevelKey, 5);
                break;
            case Change.AnotherScene:
                scene = MeadowIndex + 1;
                break;
            case Change.EditedSceneFile:
                // Moves one tree by 0.1, as even a small edit must make the snapshot count as
                // foreign.
                Edit("scenes/Meadow.json", "\"Tree0\", \"position\": [-3.5, 0, 4.5]", "\"Tree0\", \"position\": [-3.6, 0, 4.5]");
                break;
            case Change.EditedTemplate:
                Edit("templates/sources/TreeSource.json", "\"respawnRate\": 6", "\"respawnRate\": 7");
                break;
        }

        StartAt(scene);
        Host.Step(1);
        // The message names the level the snapshot was taken in, not the one now starting, so the
        // text is the same for all four changes.
        Assert.Single(Logs.Lines, e => e.Level == LogLevel.Info && e.Message.StartsWith("The saved level in progress (level 1, Meadow) is dropped", StringComparison.Ordinal));
        Assert.Empty(Player.rawMatStackList);
        Assert.All(SceneObject.FindObjectsOfType<Trader>(includeInactive: true), t => Assert.All(t.supplyList.SelectMany(s => s.requestedMaterials), l => Assert.Equal(0, l.currentAmount)));
        LevelSnapshot.Shared.Flush();
        Assert.False(File.Exists(StoredFile));
    }

    [Fact]
    public void A_damaged_snapshot_is_deleted_with_a_warning_and_the_level_starts_fresh()
    {
        PlayPartWay();
        ComeBack();
        var bytes = File.ReadAllBytes(StoredFile);
        // XOR with a value other than zero is sure to change the byte. The damage is done after
        // the old run has ended and before the new one reads the file.
        bytes[bytes.Length / 2] ^= 0x5A;
        File.WriteAllBytes(StoredFile, bytes);

        StartAt(MeadowIndex);
        Host.Step(1);
        Assert.Contains(Logs.Lines, e => e.Level == LogLevel.Warning && e.Message.StartsWith("An error occured while decrypting the saved file for: " + LevelSnapshot.AssetName, StringComparison.Ordinal));
        Assert.False(TraderNamed("Carpenter").isUnlocked);
        Assert.Empty(Player.rawMatStackList);
        Assert.False(File.Exists(StoredFile));
    }

    [Fact]
    public void A_sound_container_that_holds_no_level_is_deleted_with_a_warning()
    {
        Directory.CreateDirectory(DataDir);
        var plain = Path.Combine(DataDir, "plain");
        File.WriteAllBytes(plain, [1, 2, 3, 4, 5]);
        // The five bytes are encrypted under the real password, so the container opens and the
        // failure has to come from reading the record. That is why the warning differs from the
        // one for a damaged container.
        Encryption.EncryptFile(plain, StoredFile, Saveable.Password);
        File.Delete(plain);

        StartAt(MeadowIndex);
        Host.Step(1);
        Assert.Single(Logs.Lines, e => e.Level == LogLevel.Warning && e.Message.StartsWith("The saved level in progress is damaged", StringComparison.Ordinal));
        LevelSnapshot.Shared.Flush();
        Assert.False(File.Exists(StoredFile));
    }

    [Fact]
    public void A_restart_and_a_won_level_drop_the_snapshot()
    {
        PlayPartWay();
        LevelSnapshot.Shared.Flush();
        Assert.True(File.Exists(StoredFile));
        UIManager.instance!.RestartGame();
        LevelSnapshot.Shared.Flush();
        Assert.False(File.Exists(StoredFile));
        Host.Step(2);
        Assert.False(TraderNamed("Carpenter").isUnlocked);

        // The restart removed the file, so a new periodic save is needed first; otherwise the
        // check after the win would have nothing to see deleted.
        Host.RunFor(LevelKeeper.SaveInterval + 0.1f);
        LevelSnapshot.Shared.Flush();
        Assert.True(File.Exists(StoredFile));
        EventManager.WinEvent();
        LevelSnapshot.Shared.Flush();
        Assert.False(File.Exists(StoredFile));
    }

    /// <summary>
    /// Replaces text in the content copy. The check for the old text makes the test fail when the
    /// content has moved on, instead of running with nothing changed.
    /// </summary>
    private void Edit(string file, string from, string to)
    {
        var path = Path.Combine(DataDir, "content", file);
        var text = File.ReadAllText(path);
        Assert.Contains(from, text);
        File.WriteAllText(path, text.Replace(from, to, StringComparison.Ordinal));
    }
}
