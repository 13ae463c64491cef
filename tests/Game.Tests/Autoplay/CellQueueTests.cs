namespace Game.Tests.Autoplay;

/// <summary>
/// The route search's queue must hand out cells in the very order the framework's priority queue
/// does, ties above all: a different order among equal priorities would find other routes.
/// </summary>
public sealed class CellQueueTests
{
    [Theory]
    // Few distinct priorities make ties on most compares; a long run with many makes deep trees.
    [InlineData(1, 4, 2000)]
    [InlineData(2, 16, 5000)]
    [InlineData(3, 1000, 20000)]
    [InlineData(4, 1, 300)]
    public void Cells_come_out_in_the_framework_queues_order(int seed, int distinctPriorities, int operations)
    {
        var random = new Random(seed);
        var expected = new PriorityQueue<int, float>();
        var queue = new CellQueue(4);
        for (var i = 0; i < operations; i++)
        {
            // Mostly in, sometimes out, as a search pushes several neighbours per cell it takes.
            if (random.Next(3) > 0 || expected.Count == 0)
            {
                var priority = random.Next(distinctPriorities) * 0.5f + (random.Next(2) == 0 ? 0f : 1.41421356f);
                expected.Enqueue(i, priority);
                queue.Enqueue(i, priority);
            }
            else
            {
                Assert.True(queue.TryDequeue(out var cell));
                Assert.Equal(expected.Dequeue(), cell);
            }
            Assert.Equal(expected.Count, queue.Count);
        }
        while (expected.TryDequeue(out var next, out _))
        {
            Assert.True(queue.TryDequeue(out var cell));
            Assert.Equal(next, cell);
        }
        Assert.False(queue.TryDequeue(out _));
    }

    [Fact]
    public void A_cleared_queue_starts_empty_and_orders_anew()
    {
        var queue = new CellQueue(2);
        foreach (var (cell, priority) in new[] { (1, 3f), (2, 1f), (3, 2f) }) queue.Enqueue(cell, priority);
        queue.Clear();
        Assert.False(queue.TryDequeue(out _));
        queue.Enqueue(7, 5f);
        queue.Enqueue(8, 4f);
        Assert.True(queue.TryDequeue(out var first));
        Assert.Equal(8, first);
    }
}
