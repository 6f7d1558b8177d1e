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

    // The loop in flight: set before the workers are woken, read by them.
    private Action<int, int>? _body;
    private int _count, _chunks, _nextChunk, _unfinishedWakes;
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
        int chunks = Math.Min(ThreadCount * 4, (count + Math.Max(1, minChunk) - 1) / Math.Max(1, minChunk));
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
            _chunks = chunks;
            _nextChunk = 0;
            _failure = null;
            _failedChunk = int.MaxValue;
            int helpers = Math.Min(ThreadCount, chunks) - 1;
            _unfinishedWakes = helpers;
            lock (_gate)
            {
                for (; _liveWorkers < ThreadCount - 1; _liveWorkers++) StartWorker();
                _wake.Release(helpers);
            }
            RunChunks();
            var spin = new SpinWait();
            while (Volatile.Read(ref _unfinishedWakes) > 0) spin.SpinOnce(sleep1Threshold: -1);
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
        var body = _body!;
        int count = _count, chunks = _chunks;
        while (true)
        {
            int k = Interlocked.Increment(ref _nextChunk) - 1;
            if (k >= chunks) return;
            int start = (int)((long)k * count / chunks), end = (int)((long)(k + 1) * count / chunks);
            try
            {
                body(start, end);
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
            Interlocked.Decrement(ref _unfinishedWakes);
        }
    }
}
