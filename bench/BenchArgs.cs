/*
 * Turns command-line words into an immutable options object, with the return value telling the
 * caller whether every word was understood.
 */
namespace BattleSandbox.Bench;

/// <summary>Options every suite understands.</summary>
public sealed class BenchArgs
{
    /// <summary>Where to write the JSON report; none prints the table only.</summary>
    public string? JsonPath { get; private init; }

    /// <summary>Shorter timing windows, for a smoke run.</summary>
    public bool Quick { get; private init; }

    public int Seed { get; private init; } = 2024;

    public static bool TryParse(ReadOnlySpan<string> args, out BenchArgs options, out string? error)
    {
        string? json = null;
        bool quick = false;
        int seed = 2024;
        error = null;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--json" when i + 1 < args.Length:
                    json = args[++i];
                    break;
                case "--quick":
                    quick = true;
                    break;
                // The guard parses the number, and only a success steps past it; otherwise the
                // word falls to the default case.
                case "--seed" when i + 1 < args.Length && int.TryParse(args[i + 1], out seed):
                    i++;
                    break;
                default:
                    // Parsing goes on after an error, so the last bad word is the one named:
                    // `--seed abc` reports 'abc'.
                    error = $"unknown option '{args[i]}'";
                    break;
            }
        }
        options = new BenchArgs { JsonPath = json, Quick = quick, Seed = seed };
        return error is null;
    }
}
