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
            var before = GC.CollectionCount(1);
            Host.Step(1);
            collected.Add(GC.CollectionCount(1) - before);
        }

        Assert.Equal("Next", SceneManager.activeScene!.name);
        var expected = Enumerable.Range(0, collected.Count).Select(frame => asked && frame == LoadCollection.FramesAfterLoad ? 1 : 0);
        Assert.Equal(expected, collected);
    }

    [Fact]
    public void A_fresh_engine_leaves_the_collector_alone()
    {
        Host.CollectAfterLoads = true;
        Host.Reset();

        Assert.False(Host.CollectAfterLoads);
    }
}
