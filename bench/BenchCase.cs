namespace BattleSandbox.Bench;

/// <summary>One measured case: the optimised path against its brute-force reference on the same data.</summary>
public sealed record BenchCase(
    string Name,
    int N,
    double OpsPerSecond,
    double BruteForceOpsPerSecond,
    double RatioToBruteForce,
    double AllocatedBytesPerOp,
    IReadOnlyDictionary<string, double> Details,
    string Note);
