/*
 * Checks the wording on upgrade signs from two sides. The text builders, Trader.EffectText and
 * Trader.HutEffectText, are called directly with hand-made Supply values. Then the scene one past
 * MeadowIndex is run for two frames and the text is read back from the traders' bottom popups,
 * which shows that the wording reaches the sign.
 */
using Hearthwood.Engine;
using Hearthwood.Engine.Hosting;

namespace Game.Tests.Traders;

/// <summary>A merchant's sign says what its upgrade does, not only its icon.</summary>
public sealed class MerchantSignTests : Flow.BuildFlowTestBase
{
    [Theory]
    [InlineData(BoostType.playerCapacity, 5f, false, 0f, "+5 capacity")]
    [InlineData(BoostType.playerCapacity, 5f, true, 20f, "+5 capacity for 20 s")]
    [InlineData(BoostType.attackSpeed, 0.2f, true, 30f, "faster swings for 30 s")]
    [InlineData(BoostType.moveSpeed, 1.5f, false, 0f, "+1.5 speed")]
    [InlineData(BoostType.attackRange, 0.5f, false, 0f, "longer reach")]
    public void The_effect_reads_as_a_player_would_say_it(BoostType type, float amount, bool timed, float seconds, string expected) =>
        Assert.Equal(expected, Trader.EffectText(new Supply { boostType = type, boostAmount = amount, isBoost = timed, boostDuration = seconds }));

    [Fact]
    public void Each_pasture_stalls_sign_names_its_current_upgrade()
    {
        StartAt(MeadowIndex + 1);
        Host.Step(2);
        var stalls = SceneObject.FindObjectsOfType<Trader>().Where(t => t.outputType == OutputType.Boost).ToList();
        // Without this the test could pass on nothing: with no stalls the loop is skipped, and
        // with one the closing uniqueness check cannot fail.
        Assert.True(stalls.Count >= 2);
        var texts = new HashSet<string>();
        foreach (var stall in stalls)
        {
            var line = stall.merchantBottomPopup!.transform.GetChild(1).gameObject.GetComponentInChildren<TextField>()!;
            Assert.Equal(Trader.EffectText(stall.CurrentSupply!), line.text);
            // The comparison above would also hold if both sides were empty, so blank signs are
            // ruled out separately.
            Assert.NotEqual("", line.text);
            texts.Add(line.text);
        }
        // Each stall sells its own kind, so no two signs say the same.
        Assert.Equal(stalls.Count, texts.Count);
    }

    // A hut's sign spoke of the player's speed ("+0 speed") for a level that hires a hand.
    [Fact]
    public void A_huts_sign_says_it_hires_and_then_what_its_helpers_gain()
    {
        // hiresHelper alone selects the hiring text. The next Supply leaves it false, so its boost
        // is worded with the "helpers: " prefix.
        Assert.Equal("+1 helper", Trader.HutEffectText(new Supply { hiresHelper = true }));
        Assert.Equal("helpers: +1 speed", Trader.HutEffectText(new Supply { boostType = BoostType.moveSpeed, boostAmount = 1f }));

        StartAt(MeadowIndex + 1);
        Host.Step(2);
        var hut = SceneObject.FindObjectsOfType<Trader>().First(t => t.outputType == OutputType.Helper);
        var line = hut.merchantBottomPopup!.transform.GetChild(1).gameObject.GetComponentInChildren<TextField>()!;
        Assert.Equal("+1 helper", line.text);
    }
}
