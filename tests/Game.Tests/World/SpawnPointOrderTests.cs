/*
 * Runs random appends and retirements on a SpawnPointOrder and on a plain list, which must agree
 * on count and on the slot at each index tried.
 */
namespace Game.Tests.World;

public sealed class SpawnPointOrderTests
{
    [Fact]
    public void Finds_and_retires_slots_like_a_list_that_shifts()
    {
        var random = new Random(5);
        var order = new SpawnPointOrder(4);
        var list = new List<int>();
        var nextSlot = 0;
        for (var step = 0; step < 5000; step++)
        {
            // Two steps in three append, so the order outgrows its initial 4; the fixed seed makes
            // failures repeatable.
            if (list.Count == 0 || random.Next(3) > 0)
            {
                order.Append();
                list.Add(nextSlot++);
            }
            else
            {
                var index = random.Next(list.Count);
                Assert.Equal(list[index], order.SlotAt(index));
                order.Retire(list[index]);
                list.RemoveAt(index);
            }
            Assert.Equal(list.Count, order.Count);
        }
        for (var i = 0; i < list.Count; i++) Assert.Equal(list[i], order.SlotAt(i));
    }
}
