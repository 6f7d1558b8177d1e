namespace BattleSandbox.Bench;

/// <summary>
/// <c>dotnet run -c Release --project bench -- &lt;suite&gt; [options]</c>; each suite lives in its own class.
/// The engine suite takes <c>[--json FILE] [--quick]</c>; the battle suite parses its own options.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length == 0) return Usage(null);
        switch (args[0])
        {
            case "engine":
                if (!BenchArgs.TryParse(args.AsSpan(1), out var options, out string? error)) return Usage(error);
                return EngineBenchmark.Run(options);
            case "battle":
                return BattleBenchmark.Run(args[1..]);
            default:
                return Usage($"unknown suite '{args[0]}'");
        }
    }

    private static int Usage(string? problem)
    {
        if (problem is not null) Console.Error.WriteLine(problem);
        Console.Error.WriteLine("usage: bench engine [--json FILE] [--quick]");
        Console.Error.WriteLine("       bench battle [--json FILE] [--frames N] [--sizes 100,1000,10000] [--quick]");
        return 2;
    }
}
