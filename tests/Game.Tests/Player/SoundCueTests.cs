/*
 * Records the cue names sent to the host's sound player and checks them after a blow that meets
 * nothing, a blow on a tree and the pickups that follow.
 */
using Hearthwood.Engine;
using Hearthwood.Engine.Hosting;

namespace Game.Tests.Player;

public sealed class SoundCueTests : GameTestBase
{
    private sealed class Recorder : ISoundPlayer
    {
        public List<string> Played { get; } = new();

        public void Play(string name) => Played.Add(name);
    }

    [Fact]
    public void A_landed_blow_chops_a_stacked_item_pops_and_a_miss_is_silent()
    {
        var sounds = new Recorder();
        Host.SetSoundPlayer(sounds);
        LoadScene(_ => { });
        Spawn("Player", Vector3.Zero);
        Host.Step(1);
        var attack = PlayerAttack.Instance!;

        // No tree has been spawned yet, so there is nothing to hit.
        attack.GiveDamage();
        Assert.Empty(sounds.Played);

        Spawn("TreeSource", new Vector3(0, 0, 1.8f));
        Host.Step(2);
        attack.GiveDamage();
        Assert.Equal(new[] { GameCues.HitWood }, sounds.Played);

        // Played is never cleared, so the expected list still starts with the blow.
        Host.Step(1);
        Assert.Equal(new[] { GameCues.HitWood, GameCues.Pickup, GameCues.Pickup }, sounds.Played);
    }
}
