using Hearthwood.Engine;
using Hearthwood.Engine.Hosting;

namespace Game.Tests.World;

/// <summary>Items carried or on a bench leave their countdown to a shared clock; it must tick exactly as their own updates would.</summary>
public sealed class HeldItemClockTests : GameTestBase
{
    private sealed record Items(RawMaterial Carried, RawMaterial OnBench, RawMaterial Hidden, RawMaterial Dropped, RawMaterial Late);

    private static RawMaterial Item(Scene s, string name, bool convert = false)
    {
        var item = s.CreateObject(name).AddComponent<RawMaterial>();
        item.isConvertItem = convert;
        // Far from any player, and never picked up by a helper: only the countdown runs.
        item.collector = s.CreateObject(name + "Stack").AddComponent<CarriedStack>();
        item.collector.gameObject.SetActive(false);
        item.destroyTime = 1000f;
        return item;
    }

    // Frame lengths that vary, so a step counted twice or missed shows in the float.
    private static float FrameTime(int frame) => 1f / 60f + (frame % 7) * 0.0013f;

    /// <summary>Plays a fixed course of pick-ups, a hiding and a destruction, and notes every item's timer after every frame.</summary>
    private static List<float[]> Play(bool tracking)
    {
        Host.Reset();
        Host.SetChangeTracking(tracking);
        Items items = null!;
        LoadScene(s => items = new Items(Item(s, "Carried"), Item(s, "Bench", convert: true), Item(s, "Hidden"), Item(s, "Dropped"), Item(s, "Late")));
        var notes = new List<float[]>();
        for (var frame = 0; frame < 60; frame++)
        {
            switch (frame)
            {
                case 2: items.Carried.isCollected = items.Hidden.isCollected = items.Dropped.isCollected = true; break;
                case 10: items.Hidden.gameObject.SetActive(false); break;
                case 20: items.Hidden.gameObject.SetActive(true); break;
                case 25:
                    // Off and on again between two frames: it updates itself again, and is counted once.
                    items.Carried.gameObject.SetActive(false);
                    items.Carried.gameObject.SetActive(true);
                    break;
                case 30: SceneObject.Destroy(items.Dropped.gameObject); break;
                case 40: items.Late.isCollected = true; break;
            }
            Host.Step(1, FrameTime(frame));
            notes.Add([items.Carried.destroyTime, items.OnBench.destroyTime, items.Hidden.destroyTime, items.Dropped.destroyTime, items.Late.destroyTime]);
        }
        Host.SetChangeTracking(true);
        return notes;
    }

    [Fact]
    public void Held_items_count_down_bit_for_bit_as_if_each_updated_itself()
    {
        var everyFrame = Play(tracking: false);
        var clocked = Play(tracking: true);

        for (var frame = 0; frame < everyFrame.Count; frame++)
            Assert.True(everyFrame[frame].SequenceEqual(clocked[frame]), $"frame {frame}: {string.Join(", ", everyFrame[frame])} against {string.Join(", ", clocked[frame])}");
        // The hidden item stood still while it was off, and every timer moved.
        Assert.Equal(everyFrame[11][2], everyFrame[19][2]);
        Assert.All(everyFrame[^1], t => Assert.True(t < 1000f, string.Join(", ", everyFrame[^1])));
    }
}
