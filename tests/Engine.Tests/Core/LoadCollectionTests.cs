/*
 * Checks in which frame after a scene load the engine collects garbage, or reports a collection as
 * due. The timing tests ask for scene 1, step to two frames past LoadCollection.FramesAfterLoad
 * and compare the whole series, so an early, late or repeated collection fails. Step 0 of the loop
 * is the frame that carries out the load.
 */
using Hearthwood.Engine;
using Hearthwood.Engine.Hosting;

namespace Engine.Tests.Core;

public sealed class LoadCollectionTests : EngineTestBase
{
    // The collection falls in one frame counted from the load, never in the load's own frame.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_young_generations_are_collected_a_set_number_of_frames_after_a_load_when_asked(bool asked)
    {
        Host.CollectAfterLoads = asked;
        LoadScenes(("Main", s => s.CreateObject("A")), ("Next", s => s.CreateObject("B")));
        SceneManager.LoadScene(1);

        var collected = new List<int>();
        for (var frame = 0; frame <= LoadCollection.FramesAfterLoad + 2; frame++)
        {
            // This count rises for collections of generation 1 and above; a collection of
            // generation 0 alone leaves it unchanged and cannot disturb the series.
            var before = GC.CollectionCount(1);
            Host.Step(1);
            collected.Add(GC.CollectionCount(1) - before);
        }

        Assert.Equal("Next", SceneManager.activeScene!.name);
        var expected = Enumerable.Range(0, collected.Count).Select(frame => asked && frame == LoadCollection.FramesAfterLoad ? 1 : 0);
        Assert.Equal(expected, collected);
    }

    [Fact]
    public void A_deferred_collection_is_left_to_the_front_end_and_said_due_once_in_the_same_frame()
    {
        Host.CollectAfterLoads = true;
        Host.DeferLoadCollections = true;
        LoadScenes(("Main", s => s.CreateObject("A")), ("Next", s => s.CreateObject("B")));
        SceneManager.LoadScene(1);

        var due = new List<bool>();
        var collected = 0;
        for (var frame = 0; frame <= LoadCollection.FramesAfterLoad + 2; frame++)
        {
            var before = GC.CollectionCount(1);
            Host.Step(1);
            collected += GC.CollectionCount(1) - before;
            // Asked after every step, since the answer is true once: the frames after the due one
            // must read false again.
            due.Add(Host.TakeDueLoadCollection());
        }

        Assert.Equal(Enumerable.Range(0, due.Count).Select(frame => frame == LoadCollection.FramesAfterLoad), due);
        Assert.Equal(0, collected);
    }

    [Fact]
    public void A_fresh_engine_leaves_the_collector_alone()
    {
        Host.CollectAfterLoads = true;
        Host.DeferLoadCollections = true;
        // Both switches sit on the static Host, so without being dropped here they would carry
        // over into the next test.
        Host.Reset();

        Assert.False(Host.CollectAfterLoads);
        Assert.False(Host.DeferLoadCollections);
    }
}
