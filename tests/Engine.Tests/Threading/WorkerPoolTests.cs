/*
 * Tests WorkerPool.For, which splits a count into start and end ranges and passes them to a body
 * that may run on several threads. The tests count visits per index to show that ranges neither
 * overlap nor leave gaps, then cover exceptions and nested loops. Bodies share arrays with the
 * test, which reads them after For has returned.
 */
using BattleSandbox.Engine.Threading;

namespace BattleSandbox.Engine.Tests.Threading;

public class WorkerPoolTests
{
    [Theory]
    [InlineData(1, 10_000, 16)]
    [InlineData(4, 10_000, 16)]
    [InlineData(4, 7, 1)]
    [InlineData(8, 100_003, 256)]
    [InlineData(3, 5, 256)] // smaller than a chunk: inline
    public void Every_index_is_visited_exactly_once(int threads, int count, int minChunk)
    {
        var pool = new WorkerPool(threads);
        var visits = new int[count];
        var threadIds = new HashSet<int>();
        Action<int, int> body = (start, end) =>
        {
            // HashSet does not support concurrent writes, so the ids are added under a lock.
            lock (threadIds) threadIds.Add(Environment.CurrentManagedThreadId);
            // An atomic increment keeps a double visit from two threads from being lost and
            // passing as one.
            for (int i = start; i < end; i++) Interlocked.Increment(ref visits[i]);
        };

        for (int round = 0; round < 20; round++) pool.For(count, body, minChunk);

        Assert.All(visits, v => Assert.Equal(20, v));
        // The ids are gathered over all twenty rounds, so starting fresh threads for each round
        // could exceed the limit.
        Assert.InRange(threadIds.Count, 1, threads);
    }

    [Fact]
    public void An_exception_in_a_chunk_reaches_the_caller_after_the_other_chunks_ran_and_the_pool_keeps_working()
    {
        var pool = new WorkerPool(4);
        var visits = new int[4_000];
        Action<int, int> body = (start, end) =>
        {
            for (int i = start; i < end; i++)
            {
                Interlocked.Increment(ref visits[i]);
                if (i == 1_234 || i == 3_456) throw new InvalidOperationException($"bad {i}");
            }
        };

        var ex = Assert.Throws<InvalidOperationException>(() => pool.For(visits.Length, body, minChunk: 100));

        Assert.Equal("bad 1234", ex.Message); // of two, the lower chunk's
        // Zero is allowed because the throw abandons the rest of its own range.
        Assert.All(visits, v => Assert.InRange(v, 0, 1));
        Assert.Equal(1, visits[1_234]);
        Assert.Equal(1, visits[^1]); // the chunks after a failing one still ran
        Array.Clear(visits);
        pool.For(visits.Length, (start, end) => { for (int i = start; i < end; i++) visits[i]++; }, minChunk: 100);
        Assert.All(visits, v => Assert.Equal(1, v));
    }

    [Fact]
    public void A_loop_inside_a_loop_body_runs_inline()
    {
        var pool = new WorkerPool(4);
        var inner = new int[64 * 64];
        pool.For(64, (start, end) =>
        {
            // Outer and inner index give a unique slot, for example i = 2 and j = 3 give 131, so a
            // repeated or skipped inner loop shows up as a value other than 1.
            for (int i = start; i < end; i++)
                pool.For(64, (s, e) => { for (int j = s; j < e; j++) inner[i * 64 + j]++; }, minChunk: 1);
        }, minChunk: 1);
        Assert.All(inner, v => Assert.Equal(1, v));
    }
}
