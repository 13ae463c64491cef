/*
 * Tests how the player gathers from trees and stones: sources in reach are held in the attack's
 * colliders list, the first one decides the tool, and swings repeat at the attackSpeed interval.
 * Some tests call the swing's own steps by hand, while others let the host run frames until a blow
 * lands. Those that require an empty error log load the full PlayScene, because the lone player
 * from LoadPlayer logs errors from its movement.
 */
using Hearthwood.Engine;
using Hearthwood.Engine.Hosting;

namespace Game.Tests.Player;

public sealed class AttackTests : GameTestBase
{
    /// <summary>The player alone; without the UI the movement logs errors every frame.</summary>
    private PlayerAttack LoadPlayer()
    {
        LoadScene(_ => { });
        Spawn("Player", Vector3.Zero);
        Host.Step(1);
        return PlayerAttack.Instance!;
    }

    [Fact]
    public void A_tree_and_a_stone_in_reach_show_the_axe()
    {
        // The tree gets two frames to enter the list before the stone exists, which fixes it at
        // index 0.
        var attack = LoadPlayer();
        var tree = Spawn("TreeSource", new Vector3(-0.3f, 0, 1.2f));
        Host.Step(2);
        Spawn("StoneSource", new Vector3(0.4f, 0, 1.4f));
        // Waits for either tool, so showing the wrong one ends the wait too and fails the checks
        // below.
        Host.RunUntil(() => attack.axe!.activeSelf || attack.pickaxe!.activeSelf, 3f);
        Assert.True(attack.axe!.activeSelf);
        Assert.False(attack.pickaxe!.activeSelf);
        Assert.Same(tree.GetComponent<Collider>(), attack.colliders[0]);
        Assert.Equal(2, attack.colliders.Count);
    }

    [Fact]
    public void A_blow_that_depletes_the_first_source_still_hits_the_second()
    {
        var attack = LoadPlayer();
        var first = Spawn("TreeSource", new Vector3(-0.3f, 0, 1.2f)).GetComponent<SourceType>()!;
        first.health = 1;
        Host.Step(2);
        var second = Spawn("StoneSource", new Vector3(0.4f, 0, 1.4f)).GetComponent<SourceType>()!;
        Host.Step(2);
        Assert.Equal(2, attack.colliders.Count);

        // The blow empties the tree, which drops out of colliders while the same blow is still
        // being dealt. The stone going down to 2 shows that the removal did not make the blow skip
        // it.
        attack.GiveDamage();
        Assert.Equal(0, first.health);
        Assert.Equal(2, second.health);
        Assert.Equal(new[] { second.collider }, attack.colliders);
    }

    [Fact]
    public void Swing_marks_raise_and_restore_the_play_speed()
    {
        var attack = LoadPlayer();
        // attackSpeed is an interval, so 0.5 means faster swings, and the animation has to play at
        // 1.4 to keep up.
        attack.attackSpeed = 0.5f;
        attack.AttackActive();
        Assert.True(attack.isAttacking);
        Assert.Equal(1.4f, attack.anim!.speed, 4);
        attack.AttackDeactive();
        Assert.False(attack.isAttacking);
        Assert.Equal(1f, attack.anim.speed);
    }

    [Fact]
    public void Reach_boost_moves_and_grows_the_attack_sphere()
    {
        var attack = LoadPlayer();
        attack.rayRadius = 1.5f;
        // The argument is a change, not a new reach: 1.5 + 0.5 = 2, and -0.5 undoes it. Centre and
        // radius move together, so the sphere's back edge stays at the player's origin.
        attack.SetVisualCollider(0.5f);
        var sphere = attack.GetComponent<SphereCollider>()!;
        Assert.Equal(2f, sphere.radius);
        Assert.Equal(new Vector3(0, 0, 2f), sphere.center);
        attack.SetVisualCollider(-0.5f);
        Assert.Equal(1.5f, sphere.radius);
        Assert.Equal(new Vector3(0, 0, 1.5f), sphere.center);
    }

    [Fact]
    public void The_first_release_primes_a_swing_then_releases_are_blocked_for_two_seconds()
    {
        var attack = LoadPlayer();
        // Priming sets attackWaitTime to the whole interval, so 5 is an easy mark to recognise.
        // With no source in reach the value holds still between releases, and a change can only
        // come from a release.
        attack.attackSpeed = 5f;
        // Releases at about 0.2 s, 1.2 s (inside the block) and 2.7 s (after it).
        Host.SetInputBackend(Host.ParseInputScript("""
            {"t": 0.1, "type": "down", "x": 100, "y": 100}
            {"t": 0.2, "type": "up", "x": 100, "y": 100}
            {"t": 1.1, "type": "down", "x": 100, "y": 100}
            {"t": 1.2, "type": "up", "x": 100, "y": 100}
            {"t": 2.6, "type": "down", "x": 100, "y": 100}
            {"t": 2.7, "type": "up", "x": 100, "y": 100}
            """));

        Host.RunUntil(() => attack.isSpamBlock, 1f);
        Assert.Equal(5f, attack.attackWaitTime);

        // Clearing the mark makes a second priming visible. This run ends at about 1.5 s, past the
        // blocked release at 1.2 s; the next ends at about 2.9 s, past the one at 2.7 s.
        attack.attackWaitTime = 0f;
        Host.RunFor(1.3f);
        Assert.Equal(0f, attack.attackWaitTime);

        Host.RunFor(1.4f);
        Assert.Equal(5f, attack.attackWaitTime);
    }

    [Fact]
    public void A_release_during_a_swing_primes_a_swing_that_starts_and_lands()
    {
        var attack = LoadPlayer();
        var tree = Spawn("TreeSource", new Vector3(0, 0, 1.8f)).GetComponent<SourceType>()!;
        // The first swing starts at about 1 s; the release lands while it runs, so the primed swing
        // is due as soon as this one has ended.
        Host.SetInputBackend(Host.ParseInputScript("""
            {"t": 1.1, "type": "down", "x": 100, "y": 100}
            {"t": 1.2, "type": "up", "x": 100, "y": 100}
            """));
        Assert.True(Host.RunUntil(() => tree.health == 2, 2f), "the first blow lands");
        var firstBlow = Time.time;

        Assert.True(Host.RunUntil(() => tree.health == 1, 1f), "the primed swing lands");
        // A swing that was not primed would first wait out the 1 s interval, so a gap of at most
        // 0.7 s shows that the release counted.
        Assert.InRange(Time.time - firstBlow, 0.3f, 0.7f);
        Assert.True(attack.axe!.activeSelf);
    }

    [Fact]
    public void A_source_destroyed_in_reach_is_dropped_and_later_swings_go_on()
    {
        PlayScene.Load();
        var attack = PlayerAttack.Instance!;
        var tree = Spawn("TreeSource", new Vector3(-0.3f, 0, 1.2f));
        Host.Step(2);
        Assert.Single(attack.colliders);
        // The tree is destroyed while its collider is still listed. That entry has to go without
        // an error, or the stone would never become the first target and bring out the pickaxe.
        SceneObject.Destroy(tree);
        var stone = Spawn("StoneSource", new Vector3(0.4f, 0, 1.4f)).GetComponent<SourceType>()!;

        Assert.True(Host.RunUntil(() => stone.health < stone.maxHealth, 3f), "the stone is hit");
        Assert.True(attack.pickaxe!.activeSelf);
        Assert.Equal(new[] { stone.collider }, attack.colliders);
        Assert.Empty(Logs.Messages(LogLevel.Error));
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(1.1f)]
    [InlineData(1.5f)]
    public void A_boost_that_takes_the_interval_to_zero_or_below_still_swings_and_its_undo_restores_it(float boost)
    {
        PlayScene.Load();
        var attack = PlayerAttack.Instance!;
        var anim = attack.anim!;
        var tree = Spawn("TreeSource", new Vector3(0, 0, 1.8f)).GetComponent<SourceType>()!;
        // Starting from 1, the boosts leave intervals of 0, -0.1 and -0.5.
        attack.attackSpeed -= boost;

        // A faster interval never slows the swing, and nothing in the animator goes to infinity.
        var sound = true;
        // The condition also samples the animator each time it is checked, so one bad value during
        // the run is remembered. Waiting for health 1 takes two blows, which proves that swings
        // repeat.
        Assert.True(Host.RunUntil(() =>
        {
            sound &= float.IsFinite(anim.speed) && anim.speed >= 1f && float.IsFinite(anim.GetTime(0));
            return tree.health <= 1;
        }, 2f), "swings keep landing");
        Assert.True(sound, $"play speed {anim.speed}, base layer at {anim.GetTime(0)}");
        Assert.Empty(Logs.Messages(LogLevel.Error));

        // The stored interval must keep its value below zero: if it were held at 0, undoing a
        // boost of 1.1 would give 1.1 instead of 1.
        attack.attackSpeed += boost;
        Assert.Equal(1f, attack.attackSpeed);
    }

    [Fact]
    public void Standing_beside_a_tree_gathers_logs_until_it_is_depleted_and_again_after_it_regrows()
    {
        var attack = LoadPlayer();
        var pm = PlayerManager.Instance!;
        // Leaves room for both harvests, 12 logs in all, so a full stack cannot hide a missing
        // one.
        pm.stackCapacity = 20;
        var tree = Spawn("TreeSource", new Vector3(0, 0, 1.8f)).GetComponent<SourceType>()!;
        Assert.Equal(1f, attack.attackSpeed);

        Assert.True(Host.RunUntil(() => tree.health <= 0, 8f), "the tree is depleted by repeated swings");
        // Gives the logs of the last blow time to reach the stack. Three blows empty the tree and
        // yield six logs.
        Host.RunFor(0.2f);
        Assert.Equal(6, pm.rawMatStackList.Count);
        Assert.All(pm.rawMatStackList, item => Assert.Equal(MaterialType.Log, item.GetComponent<RawMaterial>()!.materialType));

        // Nothing to hit while it regrows.
        Host.RunFor(tree.respawnRate - 0.5f);
        Assert.Equal(6, pm.rawMatStackList.Count);

        Assert.True(Host.RunUntil(() => pm.rawMatStackList.Count > 6, tree.respawnRate + 3f), "the regrown tree is hit again");
        Assert.True(Host.RunUntil(() => tree.health <= 0, 6f));
        Host.RunFor(0.2f);
        Assert.Equal(12, pm.rawMatStackList.Count);
    }
}
