/*
 * Runs DueQueue side by side with a PriorityQueue and expects the same items in the same order.
 * After random adds and removals, both queues are drained to compare what is left.
 */
using BattleSandbox.Engine.Timing;

namespace BattleSandbox.Engine.Tests.Timing;

public class DueQueueTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Gives_the_order_of_a_queue_keyed_by_time_then_arrival(int seed)
    {
        // Few distinct times, so many items share one; items come and go in a random mix, as calls are
        // scheduled while others run.
        var random = new Random(seed);
        var queue = new DueQueue<int>();
        var reference = new PriorityQueue<int, (double Due, long Arrival)>();
        // PriorityQueue promises no order among equal priorities, so a rising arrival number in
        // the key makes ties first in, first out.
        long arrival = 0;
        int next = 0;
        for (int step = 0; step < 20_000; step++)
        {
            // Adding twice as often as removing lets the queue grow to several thousand items.
            if (reference.Count == 0 || random.Next(3) != 0)
            {
                // Six due times from 0 to 1.25, so nearly all items share theirs with many others.
                double due = random.Next(6) * 0.25 + (random.Next(4) == 0 ? -0.0 : 0.0);
                queue.Enqueue(next, due);
                reference.Enqueue(next, (due, arrival++));
                next++;
            }
            else
            {
                Assert.True(queue.TryPeek(out int item, out double due));
                reference.TryPeek(out int expected, out var key);
                Assert.Equal((expected, key.Due), (item, due));
                Assert.Equal(expected, queue.Dequeue());
                reference.Dequeue();
            }
            Assert.Equal(reference.Count, queue.Count);
        }
        while (reference.Count > 0) Assert.Equal(reference.Dequeue(), queue.Dequeue());
        Assert.False(queue.TryPeek(out _, out _));
    }
}
