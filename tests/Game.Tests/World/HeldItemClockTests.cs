using Hearthwood.Engine;
using Hearthwood.Engine.Hosting;

namespace Game.Tests.World;

/// <summary>Items carried or on a bench leave their countdown to a shared clock; it must tick exactly as their own updates would.</summary>
public sealed class HeldItemClockTests : GameTestBase
{
    /// <summary>Switches an object off and on again from its own Update, in the middle of the frame's updates.</summary>
    private sealed class Switcher : Behaviour
    {
        public SceneObject? target;

        protected override void Update()
        {
            if (Time.frameCount == 60) target!.SetActive(false);
            if (Time.frameCount == 80) target!.SetActive(true);
        }
    }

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
        LoadScene(s =>
        {
            var switcher = s.CreateObject("Switcher").AddComponent<Switcher>();
            items = new Items(Item(s, "Carried"), Item(s, "Bench", convert: true), Item(s, "Hidden"), Item(s, "Dropped"), Item(s, "Late"));
            switcher.target = items.OnBench.gameObject;
        });
        var notes = new List<float[]>();
        for (var frame = 0; frame < 300; frame++)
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
                // Off for a while, across a batch, then on again until the end.
                case 100: items.Carried.gameObject.SetActive(false); break;
                case 270: items.Carried.gameObject.SetActive(true); break;
            }
            Host.Step(1, FrameTime(frame));
            // The clock counts in batches; a reader brings the timers up to date first, as the dump
            // does. Read now and then, so batches fall between the reads.
            if (frame % 130 != 129 && frame != 299) continue;
            HeldItemClock.Settle();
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

        for (var read = 0; read < everyFrame.Count; read++)
            Assert.True(everyFrame[read].SequenceEqual(clocked[read]), $"read {read}: {string.Join(", ", everyFrame[read])} against {string.Join(", ", clocked[read])}");
        // The carried item stood still while it was off (frames 100 to 270), and every timer moved.
        Assert.Equal(everyFrame[0][0], everyFrame[1][0]);
        Assert.All(everyFrame[^1], t => Assert.True(t < 1000f, string.Join(", ", everyFrame[^1])));
    }
}
