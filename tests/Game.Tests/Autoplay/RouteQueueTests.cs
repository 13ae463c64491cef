namespace Game.Tests.Autoplay;

/// <summary>The route search's queue hands cells out in exactly the framework queue's order, ties included, so routes do not change.</summary>
public sealed class RouteQueueTests
{
    [Theory]
    [InlineData(1, 4)]
    [InlineData(2, 40)]
    [InlineData(3, 1000)]
    public void Cells_come_out_in_the_framework_queue_s_order_ties_and_all(int seed, int costs)
    {
        var random = new Random(seed);
        var expected = new PriorityQueue<int, float>();
        var queue = new RouteQueue();
        for (var round = 0; round < 3; round++)
        {
            for (var step = 0; step < 3000; step++)
            {
                // Mostly in, now and then out, with few distinct costs so ties are common.
                if (random.Next(3) > 0)
                {
                    var cost = random.Next(costs) * 0.5f + (random.Next(4) == 0 ? 1.41421356f : 0f);
                    expected.Enqueue(step, cost);
                    queue.Enqueue(step, cost);
                }
                else Dequeued(expected, queue);
            }
            while (expected.Count > 0) Dequeued(expected, queue);
            Assert.False(queue.TryDequeue(out _, out _));
            queue.Clear();
        }
    }

    private static void Dequeued(PriorityQueue<int, float> expected, RouteQueue queue)
    {
        var had = expected.TryDequeue(out var cell, out var cost);
        Assert.Equal(had, queue.TryDequeue(out var got, out var gotCost));
        Assert.Equal(cell, got);
        Assert.Equal(cost, gotCost);
        Assert.Equal(expected.Count, queue.Count);
    }
}
