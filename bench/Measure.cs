using System.Diagnostics;

namespace BattleSandbox.Bench;

/// <summary>Runs a batch until enough time has passed; reports operations per second and bytes allocated per operation.</summary>
public static class Measure
{
    public readonly record struct Result(double OpsPerSecond, double BytesPerOp, long Ops, double Seconds);

    private const double WarmUpSeconds = 0.4;

    /// <param name="batch">Runs some operations and returns how many it ran.</param>
    public static Result Run(Func<long> batch, double minSeconds)
    {
        // Warm-up long enough for tiered compilation to replace the first, unoptimised code
        // (it waits for a quiet spell before promoting hot methods), and for buffers to grow.
        var warm = Stopwatch.StartNew();
        for (int i = 0; i < 3 || warm.Elapsed.TotalSeconds < WarmUpSeconds; i++) batch();
        GC.Collect();
        GC.WaitForPendingFinalizers();
        long ops = 0;
        long bytesBefore = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        do ops += batch();
        while (sw.Elapsed.TotalSeconds < minSeconds);
        sw.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
        double seconds = sw.Elapsed.TotalSeconds;
        return new Result(ops / seconds, ops > 0 ? (double)bytes / ops : 0, ops, seconds);
    }
}
