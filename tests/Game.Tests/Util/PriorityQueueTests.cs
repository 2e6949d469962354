/*
 * Checks a fixed-capacity priority queue through its order, its enumeration and its limits. Each
 * test pushes unsorted values, then compares what comes out with the sorted list.
 */
using OreExpress.Util;

namespace OreExpress.Game.Tests.Util;

public sealed class PriorityQueueTests
{
    /// <summary>
    /// Type 0 pops the smallest first and type 1 the largest. The repeated 1 shows that duplicates
    /// are kept.
    /// </summary>
    [Theory]
    [InlineData(0, new[] { 1, 1, 3, 5 })]
    [InlineData(1, new[] { 5, 3, 1, 1 })]
    public void Pops_in_natural_order_for_the_type(int type, int[] expected)
    {
        var queue = new PriorityQueue<int>(4, type);
        foreach (var x in new[] { 5, 1, 3, 1 })
            queue.Push(x);
        Assert.Equal(4, queue.Count());

        var popped = new List<int>();
        while (queue.Count() > 0)
            popped.Add(queue.Pop());

        Assert.Equal(expected, popped);
    }

    [Fact]
    public void Enumeration_yields_priority_order_and_leaves_the_queue_intact()
    {
        var queue = new PriorityQueue<int>(8);
        foreach (var x in new[] { 3, 1, 2, 7, 5 })
            queue.Push(x);

        // An enumerator dropped after one step must not disturb the queue, which the full listing
        // below then confirms.
        using (var e = queue.GetEnumerator())
            Assert.True(e.MoveNext()); // stopped early
        Assert.Equal([1, 2, 3, 5, 7], queue.ToList());
        Assert.Equal(5, queue.Count());
        Assert.True(queue.Contains(7));
        Assert.False(queue.Contains(4));
        Assert.Equal([1, 2, 3, 5, 7], [queue.Pop(), queue.Pop(), queue.Pop(), queue.Pop(), queue.Pop()]);
    }

    [Fact]
    public void Clear_empties_a_full_queue_ready_for_a_refill()
    {
        var queue = new PriorityQueue<int>(4);
        foreach (var x in new[] { 4, 3, 2, 1 })
            queue.Push(x);
        // The capacity of 4 is a hard limit: a fifth push throws and does not grow the queue.
        Assert.Throws<InvalidOperationException>(() => queue.Push(0));

        queue.Clear();
        Assert.Equal(0, queue.Count());
        Assert.Throws<InvalidOperationException>(() => queue.Pop());
        // Refilling to capacity proves that Clear gave back all four places.
        foreach (var x in new[] { 8, 6, 9, 7 })
            queue.Push(x);

        Assert.Equal([6, 7, 8, 9], queue.ToArray());
    }
}
