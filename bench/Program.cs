namespace BattleSandbox.Bench;

/// <summary>
/// <c>dotnet run -c Release --project bench -- &lt;suite&gt; [--json FILE] [--quick]</c>.
/// Each suite lives in its own class with a <c>Run(BenchArgs)</c>; add new ones to the switch.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length == 0) return Usage(null);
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
        Console.Error.WriteLine("usage: bench engine [--json FILE] [--quick]");
        return 2;
    }
}
