/*
 * Reduces battle results to the figures of a study and lays them out as a text table. Of does the
 * arithmetic in one pass per figure and fills the object; Table formats what is stored and
 * computes little beyond percentages. Results are matched by position: Winner, Survivors and Alive
 * use the index of a team in the scenario's Teams, Kills the index of an army in its Armies, so
 * the order of those lists must not change between running and summarising.
 */
namespace BattleSandbox.Desktop.Lab;

/// <summary>What a study's battles add up to, computed from the runs in run order so any split of the work gives the same numbers.</summary>
public sealed class LabSummary
{
    /// <summary>
    /// WinRate, Low and High are fractions from 0 to 1, which Table multiplies by 100.
    /// MeanSurvivors averages over all runs, lost ones included, while MeanSurvivorsWhenWinning
    /// covers the team's wins and is 0 when it has none.
    /// </summary>
    public sealed record TeamLine(string Team, int Wins, double WinRate, double Low, double High, double MeanSurvivors, double MeanSurvivorsWhenWinning);

    public sealed record ArmyLine(string Army, long Kills, double MeanKills);

    public required LabScenario Scenario { get; init; }
    public required int Seed { get; init; }
    public required int RunsPlanned { get; init; }
    public required int Runs { get; init; }
    public required IReadOnlyList<TeamLine> Teams { get; init; }
    /// <summary>
    /// Counted from the runs' Winner, whereas the two counts that follow come from how the runs
    /// ended.
    /// </summary>
    public required int Draws { get; init; }
    public required int DrawsAtTimeLimit { get; init; }
    public required int DrawsNoneLeft { get; init; }
    public required double MeanLength { get; init; }
    public required double MedianLength { get; init; }
    public required IReadOnlyList<ArmyLine> Armies { get; init; }

    /// <summary>Mean living mobs per team at each second; a battle that ended counts its survivors on to the end.</summary>
    public required double[][] MeanAlive { get; init; }

    public static LabSummary Of(LabScenario scenario, int seed, int runsPlanned, IReadOnlyList<LabRunResult> results)
    {
        // Floating-point sums depend on the order of addition, hence the sort. Results sharing a
        // run number are all kept and counted.
        var runs = results.OrderBy(r => r.Run).ToArray();
        int n = runs.Length;
        var teams = new List<TeamLine>();
        for (int t = 0; t < scenario.Teams.Count; t++)
        {
            int wins = runs.Count(r => r.Winner == t);
            // Five wins in ten give about 0.237..0.763. With no runs the interval is the full
            // 0..1.
            var (low, high) = WilsonInterval.Of(wins, n);
            // Average throws on an empty sequence, so no runs, and on the next line no wins, are
            // answered with 0 first.
            double survivors = n == 0 ? 0 : runs.Average(r => (double)r.Survivors[t]);
            double whenWinning = wins == 0 ? 0 : runs.Where(r => r.Winner == t).Average(r => (double)r.Survivors[t]);
            teams.Add(new TeamLine(scenario.Teams[t].ToString(), wins, n == 0 ? 0 : (double)wins / n, low, high, survivors, whenWinning));
        }
        var lengths = runs.Select(r => (double)r.LengthSeconds).Order().ToArray();
        // Needs the sorted lengths. An odd count takes the middle one; an even count averages the
        // middle two, so 10, 20, 40, 90 gives 30.
        double median = n == 0 ? 0 : n % 2 == 1 ? lengths[n / 2] : (lengths[n / 2 - 1] + lengths[n / 2]) / 2;
        var armies = scenario.Armies.Select((a, i) =>
        {
            long kills = runs.Sum(r => (long)r.Kills[i]);
            return new ArmyLine(a.Label, kills, n == 0 ? 0 : (double)kills / n);
        }).ToArray();

        // The longest battle sets the number of samples. A run is measured by its first team's
        // line, which stands for the other teams' lines too.
        int samples = n == 0 ? 0 : runs.Max(r => r.Alive.Length == 0 ? 0 : r.Alive[0].Length);
        var meanAlive = new double[scenario.Teams.Count][];
        for (int t = 0; t < meanAlive.Length; t++)
        {
            meanAlive[t] = new double[samples];
            for (int s = 0; s < samples; s++)
            {
                double sum = 0;
                foreach (var r in runs)
                {
                    var line = r.Alive[t];
                    // Past the end of a line its last value is repeated: for 5, 3 the sample at
                    // index 4 is 3. Without this, short battles would drop out of the later means.
                    // An empty line counts as 0.
                    sum += line.Length == 0 ? 0 : line[Math.Min(s, line.Length - 1)];
                }
                // No division by zero arises here: without runs there are no samples and the loop
                // body never executes.
                meanAlive[t][s] = sum / n;
            }
        }

        return new LabSummary
        {
            Scenario = scenario,
            Seed = seed,
            RunsPlanned = runsPlanned,
            Runs = n,
            Teams = teams,
            Draws = runs.Count(r => r.Winner == LabRunResult.Draw),
            DrawsAtTimeLimit = runs.Count(r => r.End == LabEnd.TimeLimit),
            DrawsNoneLeft = runs.Count(r => r.End == LabEnd.NoneLeft),
            MeanLength = n == 0 ? 0 : lengths.Average(),
            MedianLength = median,
            Armies = armies,
            MeanAlive = meanAlive,
        };
    }

    /// <summary>The table the lab prints.</summary>
    public string Table()
    {
        // Numbers below are formatted with the current culture, so the decimal sign can vary; the
        // table is for reading, not parsing.
        var w = new StringWriter();
        w.WriteLine($"scenario '{Scenario.Name}': {Runs} battles{(Runs != RunsPlanned ? $" of {RunsPlanned}" : "")}, seeds {Seed} + run, ground {Scenario.GroundSize:0.##}, time limit {Scenario.TimeLimit:0.##} s");
        // Column widths must agree with the rows below: the 9 of "win rate" equals the rows' 7
        // digits plus " %".
        w.WriteLine($"{"team",-10} {"wins",6} {"win rate",9}   {"95 % interval (Wilson)",-22} {"survivors",10} {"when winning",13}");
        foreach (var t in Teams)
            w.WriteLine($"{t.Team,-10} {t.Wins,6} {t.WinRate * 100,7:0.0} %   {$"{t.Low * 100:0.0} % .. {t.High * 100:0.0} %",-22} {t.MeanSurvivors,10:0.00} {t.MeanSurvivorsWhenWinning,13:0.00}");
        w.WriteLine($"{"draws",-10} {Draws,6} {(Runs == 0 ? 0 : Draws * 100.0 / Runs),7:0.0} %   (time limit {DrawsAtTimeLimit}, no mob left {DrawsNoneLeft})");
        w.WriteLine($"battle length: mean {MeanLength:0.00} s, median {MedianLength:0.00} s");
        w.WriteLine($"{"kills by entry",-34} {"per battle",10} {"total",8}");
        foreach (var a in Armies)
            w.WriteLine($"{a.Army,-34} {a.MeanKills,10:0.00} {a.Kills,8}");
        return w.ToString();
    }
}
