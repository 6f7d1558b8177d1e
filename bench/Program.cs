namespace BattleSandbox.Bench;

/// <summary><c>dotnet run -c Release --project bench -- &lt;suite&gt; [options]</c>; each suite lives in its own class.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length == 0) return Usage(null);
        return args[0] switch
        {
            "battle" => BattleBenchmark.Run(args[1..]),
            _ => Usage($"unknown suite '{args[0]}'"),
        };
    }

    private static int Usage(string? problem)
    {
        if (problem is not null) Console.Error.WriteLine(problem);
        Console.Error.WriteLine("usage: bench battle [--json FILE] [--frames N] [--sizes 100,1000,10000] [--quick]");
        return 2;
    }
}
