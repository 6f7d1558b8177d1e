using System.Runtime.ExceptionServices;

namespace BattleSandbox.Engine.Threading;

/// <summary>
/// A few fixed worker threads that share a loop over an index range with the calling thread. The range is
/// cut into the same chunks whatever the timing; which thread runs a chunk is not fixed, so a loop body
/// must write only what belongs to its own indices (its results are then applied in order by the caller).
/// <para>With one thread, or a range too small to be worth sharing, the loop runs inline. A call from
/// inside a loop body runs inline too. Workers idle for a while end, and come back when needed, so a
/// pool left behind (a test's world) holds no threads.</para>
/// </summary>
public sealed class WorkerPool
{
    private static readonly TimeSpan IdleTimeout = TimeSpan.FromSeconds(2);

    private readonly object _gate = new();
    private readonly SemaphoreSlim _wake = new(0);
    private int _liveWorkers;
    private bool _inLoop;

    // The loop in flight: set before it is published in _state, read by a thread once it has claimed a chunk
    // (the caller waits for every claimed chunk, so they hold while any is read).
    private Action<int, int>? _body;
    private int _count, _done;
    // Claiming a chunk: (loop number << 40) | (chunks << 20) | next chunk, swapped as one, so a worker that
    // wakes late for a loop already done finds nothing to take and never waits on, or holds up, the caller.
    private long _state;
    private const int ChunkBits = 20;
    private const long ChunkMask = (1L << ChunkBits) - 1;
    private int _failedChunk;
    private Exception? _failure;

    /// <param name="threads">Threads that run a loop, the caller's included; 0 or less means one per core.</param>
    public WorkerPool(int threads = 0)
    {
        ThreadCount = threads > 0 ? threads : Environment.ProcessorCount;
    }

    /// <summary>Threads that share a loop, the caller's included (1: everything runs inline).</summary>
    public int ThreadCount { get; }

    /// <summary>
    /// Calls <paramref name="body"/>(start, end) over chunks that cover [0, <paramref name="count"/>) once
    /// each, on up to <see cref="ThreadCount"/> threads, and returns when all are done. Chunks hold at least
    /// <paramref name="minChunk"/> indices. An exception from a chunk reaches the caller once every chunk
    /// has run or been skipped (of several, the one from the lowest chunk).
    /// PERF: pass a delegate kept in a field, not a new lambda, so a frame's loops allocate nothing.
    /// </summary>
    public void For(int count, Action<int, int> body, int minChunk = 256)
    {
        if (count <= 0) return;
        int chunks = Math.Min(Math.Min(ThreadCount * 4, (int)ChunkMask), (count + Math.Max(1, minChunk) - 1) / Math.Max(1, minChunk));
        if (chunks <= 1 || ThreadCount == 1 || _inLoop)
        {
            body(0, count);
            return;
        }
        _inLoop = true;
        try
        {
            _body = body;
            _count = count;
            _done = 0;
            _failure = null;
            _failedChunk = int.MaxValue;
            long loop = (_state >> (2 * ChunkBits)) + 1;
            Volatile.Write(ref _state, loop << (2 * ChunkBits) | (long)chunks << ChunkBits);
            int helpers = Math.Min(ThreadCount, chunks) - 1;
            lock (_gate)
            {
                for (; _liveWorkers < ThreadCount - 1; _liveWorkers++) StartWorker();
                // Only sleepers need waking; a wake left over from an earlier loop finds this one or nothing.
                int wanted = helpers - _wake.CurrentCount;
                if (wanted > 0) _wake.Release(wanted);
            }
            RunChunks();
            var spin = new SpinWait();
            while (Volatile.Read(ref _done) < chunks) spin.SpinOnce(sleep1Threshold: -1);
            _body = null;
            if (_failure is { } failure)
            {
                _failure = null;
                ExceptionDispatchInfo.Capture(failure).Throw();
            }
        }
        finally
        {
            _inLoop = false;
        }
    }

    private void RunChunks()
    {
        while (true)
        {
            long state = Volatile.Read(ref _state);
            int k = (int)(state & ChunkMask), chunks = (int)(state >> ChunkBits & ChunkMask);
            if (k >= chunks) return;
            if (Interlocked.CompareExchange(ref _state, state + 1, state) != state) continue;
            int count = _count;
            int start = (int)((long)k * count / chunks), end = (int)((long)(k + 1) * count / chunks);
            try
            {
                _body!(start, end);
            }
            catch (Exception ex)
            {
                lock (_gate)
                {
                    if (k < _failedChunk)
                    {
                        _failedChunk = k;
                        _failure = ex;
                    }
                }
            }
            Interlocked.Increment(ref _done);
        }
    }

    private void StartWorker()
    {
        var thread = new Thread(WorkerLoop) { IsBackground = true, Name = "world worker" };
        thread.Start();
    }

    private void WorkerLoop()
    {
        while (true)
        {
            if (!_wake.Wait(IdleTimeout))
            {
                lock (_gate)
                {
                    // A loop may have woken us between the timeout and the lock: then stay.
                    if (_wake.CurrentCount == 0)
                    {
                        _liveWorkers--;
                        return;
                    }
                }
                continue;
            }
            RunChunks();
        }
    }
}
