/*
 * Turns the words after the lab command into an immutable set of options. Parse walks the words
 * once: each option replaces the record with a changed copy, so the last of a repeated option
 * wins, and the remaining words are collected. Only after the loop do these decide between a study
 * and a merge, which lets options stand before or after them. Each refusal is a LabInputException,
 * which LabCommand.Run prints as one line before it returns exit code 2.
 */
using System.Globalization;

namespace BattleSandbox.Desktop.Lab;

/// <summary>The lab's command line: <c>lab SCENARIO.json [--runs N] [--threads N] [--seed S] [--out DIR] [--shard I/N]</c> or <c>lab merge DIR... [--out DIR]</c>.</summary>
public sealed record LabOptions
{
    public const string Usage = "usage: BattleSandbox.Desktop lab SCENARIO.json [--runs N] [--threads N] [--seed S] [--out DIR] [--shard I/N] [--scaling] | lab merge DIR... [--out DIR]";
    public const string DefaultOut = "lab-results";
    public const string DefaultMergeOut = "lab-merged";

    public string? Scenario { get; init; }
    public IReadOnlyList<string> MergeFolders { get; init; } = [];
    /// <summary>
    /// Parse sets either MergeFolders or Scenario, so a false value here means that Scenario is not
    /// null; RunStudy relies on this.
    /// </summary>
    public bool Merge => MergeFolders.Count > 0;
    public int Runs { get; init; } = 100;
    public int Threads { get; init; } = Environment.ProcessorCount;
    public int Seed { get; init; } = 1;
    public string? Out { get; init; }
    /// <summary>
    /// Counted from 0 and below Shards; the defaults 0 and 1 select every run.
    /// </summary>
    public int Shard { get; init; }
    public int Shards { get; init; } = 1;

    /// <summary>Also run the same battles on one thread first and report how much faster the threads are.</summary>
    public bool Scaling { get; init; }

    /// <summary>Parses the words after <c>lab</c>; throws <see cref="LabInputException"/> on anything it cannot use.</summary>
    public static LabOptions Parse(IReadOnlyList<string> args)
    {
        var o = new LabOptions();
        var positional = new List<string>();
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            // Moves the loop's own index, so the value is not read again as a word of its own.
            string Next() => i + 1 < args.Count ? args[++i] : throw new LabInputException($"{a} needs a value; {Usage}");
            switch (a)
            {
                case "--runs": o = o with { Runs = Whole(a, Next(), min: 1) }; break;
                case "--threads": o = o with { Threads = Whole(a, Next(), min: 1) }; break;
                case "--seed":
                    string seed = Next();
                    // Allows a minus sign but no spaces or thousands separators, whatever the
                    // machine's culture.
                    if (!int.TryParse(seed, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int s))
                        throw new LabInputException($"--seed needs a whole number, not '{seed}'");
                    o = o with { Seed = s };
                    break;
                case "--out":
                    string dir = Next();
                    if (string.IsNullOrWhiteSpace(dir)) throw new LabInputException("--out needs a folder");
                    o = o with { Out = dir };
                    break;
                case "--scaling": o = o with { Scaling = true }; break;
                case "--shard":
                    string shard = Next();
                    var parts = shard.Split('/');
                    // The length is tested first, so parts[1] exists when it is read.
                    // NumberStyles.None takes digits only, which rules out negative numbers: 3/4
                    // passes, while 4/4, 0/0 and -1/4 are refused.
                    if (parts.Length != 2
                        || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int si)
                        || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int sn)
                        || sn < 1 || si >= sn)
                        throw new LabInputException($"--shard needs I/N with 0 <= I < N, not '{shard}'");
                    o = o with { Shard = si, Shards = sn };
                    break;
                default:
                    if (a.StartsWith("--", StringComparison.Ordinal)) throw new LabInputException($"unknown option '{a}'; {Usage}");
                    positional.Add(a);
                    break;
            }
        }
        // The word counts only in first place; a scenario file of that name needs a path such as
        // ./merge.
        if (positional.Count > 0 && positional[0] == "merge")
        {
            if (positional.Count < 2) throw new LabInputException($"lab merge needs at least one results folder; {Usage}");
            // Study options such as --runs are still parsed and checked, but RunMerge uses only
            // the folders and Out.
            return o with { MergeFolders = positional.Skip(1).ToArray() };
        }
        if (positional.Count != 1) throw new LabInputException($"lab needs one scenario file; {Usage}");
        // Has to wait until the loop is done, since --runs may follow --shard. It ensures at least
        // one run per shard, and so no division by zero in the per-battle figures of RunStudy.
        if (o.Shards > o.Runs) throw new LabInputException($"--shard {o.Shard}/{o.Shards}: more shards than the {o.Runs} runs");
        return o with { Scenario = positional[0] };
    }

    /// <summary>
    /// Accepts digits only; a number too large for an int fails TryParse and gets the same message
    /// as a word.
    /// </summary>
    private static int Whole(string flag, string value, int min)
    {
        if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n < min)
            throw new LabInputException($"{flag} needs a whole number of at least {min}, not '{value}'");
        return n;
    }
}
