/*
 * Tests resource sources that are hit, drop raw materials, wear down and grow back. Each test
 * loads an empty scene, spawns a source, adjusts its fields and steps the host's clock between
 * hits, so the timings are checked in game time just before and just after each change.
 */
using Hearthwood.Engine;
using Hearthwood.Engine.Hosting;

namespace Game.Tests.World;

public sealed class SourceTests : GameTestBase
{
    /// <summary>
    /// The looks are alternatives: the assertion fails unless exactly one mesh object is active,
    /// and its index is the result.
    /// </summary>
    private static int ShownLook(SourceType s)
    {
        var shown = s.myMeshes.Select((m, i) => (m, i)).Where(x => x.m.activeSelf).Select(x => x.i).ToArray();
        Assert.Single(shown);
        return shown[0];
    }

    private static int Materials() => SceneObject.FindObjectsOfType<RawMaterial>().Length;

    [Fact]
    public void Three_hits_drop_six_materials_wear_the_looks_down_and_regrow()
    {
        LoadScene(_ => { });
        var source = Spawn("TreeSource", new Vector3(50, 0, 0)).GetComponent<SourceType>()!;
        source.respawnRate = 2f;
        Host.Step(1);

        var looks = new List<int>();
        for (var hit = 0; hit < 3; hit++)
        {
            source.Damage();
            looks.Add(ShownLook(source));
            Host.Step(1);
        }
        // Look 3 is the untouched one, so three hits count down to 0, and six materials means two
        // for each hit.
        Assert.Equal(new[] { 2, 1, 0 }, looks);
        Assert.Equal(6, Materials());
        Assert.False(source.collider!.enabled);

        // With a respawn rate of 2, the worn look must still show at about 1.9 s and the full one
        // at about 2.1 s. The collider comes back only after that, within the next 0.3 s.
        Host.RunFor(1.9f);
        Assert.Equal(0, ShownLook(source));
        Host.RunFor(0.2f);
        Assert.Equal(3, ShownLook(source));
        Assert.False(source.collider.enabled);
        Host.RunFor(0.3f);
        Assert.True(source.collider.enabled);
        Assert.Equal(source.maxHealth, source.health);
    }

    [Fact]
    public void Drops_land_at_height_one_within_a_unit_of_the_source()
    {
        LoadScene(_ => { });
        var source = Spawn("StoneSource", new Vector3(40, 0, 10)).GetComponent<SourceType>()!;
        source.outputSourceAmount = 20;
        Host.Step(1);
        source.Damage();
        Host.RunFor(0.3f);
        foreach (var m in SceneObject.FindObjectsOfType<RawMaterial>())
        {
            Assert.Equal(1f, m.transform.position.Y, 3);
            // Subtracts the spawn position (40, 10) to get the flat offset; the small excess over
            // 1 allows for float rounding.
            var flat = new Vector2(m.transform.position.X - 40, m.transform.position.Z - 10);
            Assert.True(flat.Length() <= 1.0001f);
        }
    }

    [Fact]
    public void An_animated_source_freezes_from_its_first_hit_for_the_respawn_rate()
    {
        LoadScene(_ => { });
        var sheep = Spawn("SheepSource", new Vector3(50, 0, 0)).GetComponent<SourceType>()!;
        sheep.respawnRate = 3f;
        var anim = sheep.GetComponent<Animator>()!;
        Host.Step(1);
        sheep.Damage();
        Assert.False(anim.enabled);
        Host.RunFor(1f);
        sheep.Damage();
        // The second hit must not restart the freeze: 1 + 1.95 = 2.95 s is still under 3, and 0.1
        // s later it is over. A restart would hold it until about 4 s.
        Host.RunFor(1.95f);
        Assert.False(anim.enabled);
        Host.RunFor(0.1f);
        Assert.True(anim.enabled);
    }

    [Fact]
    public void A_static_source_never_touches_an_animator()
    {
        LoadScene(_ => { });
        var tree = Spawn("TreeSource", new Vector3(50, 0, 0)).GetComponent<SourceType>()!;
        Host.Step(1);
        tree.Damage();
        Host.Step(5);
        Assert.False(tree.count);
        Assert.Null(tree.GetComponent<Animator>());

        // A static source that does carry an animator leaves it running.
        var sheep = Spawn("SheepSource", new Vector3(60, 0, 0)).GetComponent<SourceType>()!;
        // Being static only stops the freeze; the hit below still takes one health.
        sheep.isStatic = true;
        var anim = sheep.GetComponent<Animator>()!;
        Host.Step(1);
        sheep.Damage();
        Host.Step(5);
        Assert.True(anim.enabled);
        Assert.False(sheep.count);
        Assert.Equal(sheep.maxHealth - 1, sheep.health);
    }
}
