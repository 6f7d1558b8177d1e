using BattleSandbox.Game.Content;

namespace BattleSandbox.Desktop.Lab;

/// <summary>
/// Runs a study's battles on a number of threads, one world per battle. Each thread takes the next
/// run index from a shared counter; results are stored by run index, so which thread ran which
/// battle never shows in the outcome.
/// </summary>
public static class LabRunner
{
    /// <summary>The run indices of shard <paramref name="shard"/> of <paramref name="shards"/>: every shards-th run from shard.</summary>
    public static int[] ShardRuns(int runs, int shard, int shards) =>
        Enumerable.Range(0, runs).Where(r => r % shards == shard).ToArray();

    public static LabRunResult[] Run(LabScenario scenario, int[] runIndices, int baseSeed, int threads, Action<int>? progress = null)
    {
        var results = new LabRunResult[runIndices.Length];
        int next = -1, done = 0;
        Exception? failure = null;
        void Work()
        {
            // PERF: one catalogue per thread for all its battles; building one (with its icons) costs
            // as much as the rest of a world's start-up. Never shared between threads at once.
            var catalogue = CatalogueBuilder.Build();
            while (Volatile.Read(ref failure) is null)
            {
                int i = Interlocked.Increment(ref next);
                if (i >= runIndices.Length) return;
                int run = runIndices[i];
                try
                {
                    results[i] = new LabBattle(scenario, run, unchecked(baseSeed + run), catalogue).Run();
                }
                catch (Exception ex)
                {
                    Interlocked.CompareExchange(ref failure, new InvalidOperationException($"run {run} failed: {ex.Message}", ex), null);
                    return;
                }
                progress?.Invoke(Interlocked.Increment(ref done));
            }
        }

        int count = Math.Clamp(threads, 1, Math.Max(1, runIndices.Length));
        // Battles are deep in game code: a roomy stack per thread, as the main thread has.
        var workers = Enumerable.Range(0, count).Select(i => new Thread(Work, 16 * 1024 * 1024) { Name = $"lab-{i}", IsBackground = true }).ToArray();
        foreach (var w in workers) w.Start();
        foreach (var w in workers) w.Join();
        if (failure is not null) throw failure;
        return results;
    }
}
