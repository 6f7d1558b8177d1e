namespace BattleSandbox.Bench;

/// <summary>
/// <c>dotnet run -c Release --project bench -- &lt;suite&gt; [--json FILE] [--quick]</c>.
/// Each suite lives in its own class with a <c>Run</c>: the engine suite takes the shared <see cref="BenchArgs"/>,
/// the others parse their own options. Add new ones here.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length == 0) return Usage(null);
        if (args[0] == "battle") return BattleBenchmark.Run(args[1..]); // its own options: --frames, --sizes
        if (args[0] == "draw") return DrawBenchmark.Run(args[1..]); // opens the real window
        if (args[0] == "soak") return SoakBenchmark.Run(args[1..]);     // its own options: --minutes, --mobs
        if (!BenchArgs.TryParse(args.AsSpan(1), out var options, out string? error)) return Usage(error);
        return args[0] switch
        {
            "engine" => EngineBenchmark.Run(options),
            _ => Usage($"unknown suite '{args[0]}'"),
        };
    }

    private static int Usage(string? problem)
    {
        if (problem is not null) Console.Error.WriteLine(problem);
        Console.Error.WriteLine("usage: bench engine [--json FILE] [--quick] | bench battle [--json FILE] [--frames N] [--sizes 100,1000,10000] | bench draw [--json FILE] [--frames N] [--sizes 0,1000,10000] | bench soak [--minutes N] [--mobs N]");
        return 2;
    }
}
