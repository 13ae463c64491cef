/*
 * Pins down how `Resource` and `LevelProgression` treat a new number: what is clamped, when
 * subscribers hear of it and when it reaches the disk. A change goes into memory first, then to
 * the subscribers, and is saved last. Tests collect announcements in a list and make a second
 * asset of the same name to read back what was stored. `Resource` keeps assigned amounts within
 * its bounds, while `LevelProgression` takes any level.
 */
using Hearthwood.Engine;
using Hearthwood.Engine.Hosting;
using ZarnGames.SaveSystem;

namespace Game.Tests.Save;

public sealed class SavedValueTests : SaveTestBase
{
    public enum Op { Set, Increase, Decrease, MaximumIncrease, ResetValue }

    // min, max, starting amount, operation, argument, expected amount, announced and saved
    [Theory]
    [InlineData(0, 100, 50, Op.Set, -5, 0, true)]
    [InlineData(0, 100, 50, Op.Set, 150, 100, true)]
    [InlineData(0, 100, 50, Op.Set, 50, 50, true)]
    [InlineData(0, 100, 50, Op.Increase, 10, 60, true)]
    [InlineData(0, 100, 100, Op.Increase, 10, 100, false)]
    [InlineData(0, 100, 50, Op.Increase, -5, 50, true)]
    [InlineData(10, 100, 50, Op.Increase, 3, 60, true)]
    [InlineData(0, 100, 50, Op.Increase, 500, 100, true)]
    [InlineData(0, int.MaxValue, int.MaxValue - 1, Op.Increase, 10, int.MaxValue, true)]
    [InlineData(0, 100, 50, Op.Decrease, 20, 30, true)]
    [InlineData(0, 100, 10, Op.Decrease, 20, 0, true)]
    [InlineData(0, 100, 0, Op.Decrease, 1, 0, false)]
    [InlineData(0, 100, -3, Op.Decrease, 1, -3, false)]
    [InlineData(0, 100, 90, Op.Decrease, -20, 100, true)]
    [InlineData(0, 100, 50, Op.MaximumIncrease, 0, 100, true)]
    [InlineData(0, 100, 100, Op.MaximumIncrease, 0, 100, false)]
    [InlineData(10, 100, 50, Op.ResetValue, 0, 10, true)]
    [InlineData(10, 100, 10, Op.ResetValue, 0, 10, true)]
    public void Resource_clamps_announces_and_saves(int min, int max, int start, Op op, int arg, int expected, bool changes)
    {
        // Fields are set directly, so the start amount skips the clamp and may lie outside the
        // bounds, as -3 does. It is not saved either, so a stored file can only come from the
        // operation under test.
        var resource = MakeAsset<Resource>("Coins", ("minimum", min), ("maximum", max), ("amount", start));
        var received = new List<int>();
        resource.OnValueChanged += received.Add;

        switch (op)
        {
            // Assigning the value already held still announces and saves, as the row setting 50 to
            // 50 shows.
            case Op.Set: resource.Amount = arg; break;
            // The step itself is raised to the minimum: with bounds 10 to 100, adding 3 to 50
            // gives 60, and with minimum 0, adding -5 adds nothing but still announces. At the
            // maximum the call does nothing, and a sum past `int.MaxValue` stops there instead of
            // wrapping.
            case Op.Increase: resource.Increase(arg); break;
            // Here a negative step is not raised: 90 minus -20 is 110, capped to 100. At or below
            // the minimum nothing happens, so -3 is not pulled up to 0.
            case Op.Decrease: resource.Decrease(arg); break;
            case Op.MaximumIncrease: resource.MaximumIncrease(); break;
            case Op.ResetValue: resource.ResetValue(); break;
        }

        Assert.Equal(expected, resource.Amount);
        // One announcement per call at most, carrying the clamped amount rather than the requested
        // one.
        Assert.Equal(changes ? [expected] : [], received);
        Assert.Equal(changes, File.Exists(resource.FilePath));
        if (changes) Assert.Equal(expected, MakeAsset<Resource>("Coins").Amount);
    }

    [Fact]
    public void Writing_Maximum_neither_clamps_nor_announces_nor_saves()
    {
        var resource = MakeAsset<Resource>("Coins", ("amount", 80));
        var received = new List<int>();
        resource.OnValueChanged += received.Add;
        resource.Maximum = 50;

        Assert.Equal(80, resource.Amount);
        Assert.Empty(received);
        Assert.Empty(DataFiles());
        // 80 is already past the new maximum, so the increase is ignored and does not pull the
        // amount down.
        resource.Increase(1);
        Assert.Equal(80, resource.Amount);
        // Looks idle but runs the setter, which clamps 80 to the maximum of 50.
        resource.Amount = resource.Amount;
        Assert.Equal(50, resource.Amount);
    }

    [Fact]
    public void Stored_amount_outside_the_bounds_is_loaded_unchanged()
    {
        MakeAsset<Resource>("Coins").Amount = 80;
        // Loading bypasses the clamp, so narrowing the bounds of an asset does not cut down a
        // player's stored amount.
        var narrower = MakeAsset<Resource>("Coins", ("maximum", 50));
        Assert.Equal(80, narrower.Amount);
    }

    [Fact]
    public void Subscriber_error_keeps_the_new_value_in_memory_unsaved()
    {
        var resource = MakeAsset<Resource>("Coins");
        resource.Amount = 3;
        resource.OnValueChanged += _ => throw new InvalidOperationException("listener broke");

        // The subscriber runs after the value is set and before it is saved. Its exception reaches
        // the caller and skips the save, leaving 8 in memory and 3 on disk.
        Assert.Throws<InvalidOperationException>(() => resource.Amount = 8);
        Assert.Equal(8, resource.Amount);
        Assert.Equal(3, MakeAsset<Resource>("Coins").Amount);
    }

    [Fact]
    public void LevelProgression_starts_at_one_accepts_any_level_and_persists()
    {
        var level = MakeAsset<LevelProgression>("Progress");
        Assert.Equal(1, level.CurrentLevel);
        var received = new List<int>();
        level.OnCurrentLevelChanged += received.Add;

        level.IncreaseLevel();
        Assert.Equal(2, MakeAsset<LevelProgression>("Progress").CurrentLevel);
        level.CurrentLevel = 0;
        Assert.Equal(0, MakeAsset<LevelProgression>("Progress").CurrentLevel);
        level.CurrentLevel = -4;
        Assert.Equal(-4, MakeAsset<LevelProgression>("Progress").CurrentLevel);
        // The reloaded assets are separate instances without this subscriber, so the list holds
        // only the three changes made to `level`.
        Assert.Equal([2, 0, -4], received);
    }

    [Fact]
    public void Showcase_level_asset_loads_from_content_and_restores_its_save()
    {
        Host.RegisterContentAssembly(typeof(Resource).Assembly);
        var level = Content.Asset<Resource>("ShowcaseLevel");
        Assert.Equal(1, level.Amount);
        Assert.Equal(int.MaxValue, level.Maximum);
        level.Increase(5);

        // Drops the loaded content, so the asset is built again: its content value is 1, and the
        // stored 6 replaces it.
        Host.ResetContent();
        Assert.Equal(6, Content.Asset<Resource>("ShowcaseLevel").Amount);
    }
}
