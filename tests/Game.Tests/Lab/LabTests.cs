/*
 * Runs the lab command end to end on scenario files in a temporary folder and checks its exit
 * codes, error lines, CSV, JSON and chart. Tests of the command go through Lab, which calls
 * LabCommand.Run in process with string writers as its output and error streams; Scenario puts the
 * input file into _dir and Read fetches results back out of it. Others call LabBattle and
 * WilsonInterval directly, or start the desktop program as a process. xUnit builds a new instance
 * for each test case, so each gets its own _dir, made in the constructor and deleted in Dispose.
 */
using BattleSandbox.Desktop.Lab;
using BattleSandbox.Engine.Storage;
using BattleSandbox.Game.Content;
using BattleSandbox.Game.Tests.Window;
using StbImageSharp;

namespace BattleSandbox.Game.Tests.Lab;

public sealed class LabTests : IDisposable
{
    // Small enough to fight out in a few seconds of game time, big enough that seeds change the outcome.
    private const string Skirmish = """
        {
          "name": "skirmish",
          "groundSize": 40,
          "timeLimit": 40,
          "armies": [
            { "entry": "Soldier", "count": 4, "team": "Friend", "area": { "x": -12, "z": -4, "width": 6, "depth": 8 } },
            { "entry": "Brute", "count": 3, "team": "Enemy", "area": { "x": 6, "z": -4, "width": 6, "depth": 8 } }
          ]
        }
        """;

    /// <summary>
    /// The Guid keeps test cases that run at the same time apart, so a merge or a check that a
    /// folder is absent can't meet another case's results.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "bs-lab-" + Guid.NewGuid().ToString("N"));

    public LabTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    /// <summary>
    /// A second call with the same name overwrites the first file, so a test that needs two
    /// scenarios at once must pass its own name.
    /// </summary>
    private string Scenario(string json, string name = "scenario.json")
    {
        var path = Path.Combine(_dir, name);
        File.WriteAllText(path, json);
        return path;
    }

    /// <summary>
    /// Returns the exit code without asserting it, since half the callers expect a refusal. Output
    /// and errors are kept apart so that a test can demand that one of them is empty.
    /// </summary>
    private (int Exit, string Output, string Errors) Lab(params string[] args)
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        int exit = LabCommand.Run(args, LocalFileSystem.Instance, output, errors);
        return (exit, output.ToString(), errors.ToString());
    }

    private string Read(string folder, string file) => File.ReadAllText(Path.Combine(_dir, folder, file));

    [Fact]
    public void Results_are_the_same_on_one_thread_and_on_eight_and_for_two_merged_shards()
    {
        var scenario = Scenario(Skirmish);
        string Out(string name) => Path.Combine(_dir, name);
        // Seed and run count stay fixed in these four studies; only the threads and the shard
        // differ, so any difference in the results comes from how the work was split.
        Assert.Equal(0, Lab(scenario, "--runs", "8", "--seed", "40", "--threads", "1", "--out", Out("one")).Exit);
        Assert.Equal(0, Lab(scenario, "--runs", "8", "--seed", "40", "--threads", "8", "--out", Out("eight")).Exit);
        // Three threads for a shard of four runs: the work doesn't divide evenly, which a
        // dependence on the thread's share would show.
        Assert.Equal(0, Lab(scenario, "--runs", "8", "--seed", "40", "--threads", "3", "--shard", "0/2", "--out", Out("s0")).Exit);
        Assert.Equal(0, Lab(scenario, "--runs", "8", "--seed", "40", "--threads", "3", "--shard", "1/2", "--out", Out("s1")).Exit);
        var merge = Lab("merge", Out("s0"), Out("s1"), "--out", Out("merged"));
        Assert.True(merge.Exit == 0, merge.Errors);

        string csv = Read("one", LabResultsCsv.FileName);
        Assert.Equal(9, csv.Split('\n', StringSplitOptions.RemoveEmptyEntries).Length); // a header and 8 runs
        // Different seeds fight different battles: the study is not one battle eight times.
        var lengths = csv.Split('\n', StringSplitOptions.RemoveEmptyEntries).Skip(1).Select(l => l.Split(',')[4]).Distinct();
        // A single value here would mean that the seed doesn't reach the battle, and the
        // comparisons below would then prove little.
        Assert.True(lengths.Count() > 1, csv);
        foreach (var other in new[] { "eight", "merged" })
        {
            // Whole texts are compared, so row order and number formatting count too: runs that
            // end out of order on eight threads, or come from two folders, must still be written
            // in the same order.
            Assert.Equal(csv, Read(other, LabResultsCsv.FileName));
            Assert.Equal(Read("one", LabSummaryJson.FileName), Read(other, LabSummaryJson.FileName));
        }
        // A header and 4 runs, half of the 8: proof that the shard did only its part and the merge
        // had something to put together.
        Assert.Equal(5, Read("s0", LabResultsCsv.FileName).Split('\n', StringSplitOptions.RemoveEmptyEntries).Length);
    }

    [Fact]
    public void Soldiers_with_guns_beat_as_many_without_and_the_table_and_chart_say_so()
    {
        // Uses the repository's own scenario file, so an edit to that file can change the outcome
        // asserted here.
        var scenario = Scenario(File.ReadAllText(Path.Combine(RepoRoot(), "scenarios", "armed-vs-unarmed.json")));
        var (exit, output, errors) = Lab(scenario, "--runs", "6", "--seed", "7", "--out", Path.Combine(_dir, "out"));
        Assert.True(exit == 0, errors);

        // Works the summary out again from the written CSV, so the file must hold enough to
        // rebuild it. The 7 and 6 repeat --seed and --runs above and have to change with them.
        var summary = LabSummary.Of(
            LabScenarioReader.ReadFile(LocalFileSystem.Instance, scenario, CatalogueBuilder.Build()), 7, 6,
            LabResultsCsv.Read(Read("out", LabResultsCsv.FileName), LabScenarioReader.ReadFile(LocalFileSystem.Instance, scenario, CatalogueBuilder.Build()), "results.csv"));
        var armed = summary.Teams.Single(t => t.Team == "Friend");
        var unarmed = summary.Teams.Single(t => t.Team == "Enemy");
        // Asks for 4 wins of 6 rather than all 6, so a battle or two may go the other way without
        // failing the test.
        Assert.True(armed.Wins > unarmed.Wins && armed.Wins >= 4, output);
        Assert.True(summary.Armies[0].MeanKills > summary.Armies[1].MeanKills, output);
        // After the team name come the wins, their share with one decimal (4 of 6 is 66.7 %) and
        // the two ends of a range.
        Assert.Matches(@"Friend\s+\d+\s+\d+\.\d %\s+\d+\.\d % \.\. \d+\.\d %", output);
        Assert.Contains("kills by entry", output);

        // Asking for four components gives four bytes per pixel whatever the file stores, which
        // the loop below relies on.
        var chart = ImageResult.FromMemory(File.ReadAllBytes(Path.Combine(_dir, "out", LabChart.FileName)), ColorComponents.RedGreenBlueAlpha);
        Assert.Equal((LabChart.Width, LabChart.Height), (chart.Width, chart.Height));
        // The Friend bar and line are drawn in the Friend colour.
        var friend = LabChart.TeamColour("Friend");
        int friendPixels = 0;
        // Each step of 4 is one pixel; its alpha, at i + 3, is not compared. The match is exact,
        // so a pixel blended with its background doesn't count.
        for (int i = 0; i < chart.Data.Length; i += 4)
            if (chart.Data[i] == friend.Red && chart.Data[i + 1] == friend.Green && chart.Data[i + 2] == friend.Blue) friendPixels++;
        Assert.True(friendPixels > 2000, $"{friendPixels} pixels of the Friend colour");
    }

    /// <summary>
    /// Each message must name the fault closest to its cause. In the off-the-ground case the area
    /// runs from x 15 to 25, while a ground of 40 around the origin ends at 20. The last case has
    /// no armies either, yet must complain of the time limit, so missing fields are reported before
    /// teams are counted.
    /// </summary>
    [Theory]
    [InlineData("{ \"groundSize\": 40, \"timeLimit\": 10, \"armies\": [ ", "not valid JSON")]
    [InlineData("""{ "groundSize": 40, "timeLimit": 10, "armies": [ { "entry": "Dragon", "count": 1, "team": "Friend", "area": { "x": 0, "z": 0, "width": 1, "depth": 1 } } ] }""", "unknown mob entry 'Dragon'")]
    [InlineData("""{ "groundSize": 40, "timeLimit": 10, "armies": [ { "entry": "Soldier", "count": -3, "team": "Friend", "area": { "x": 0, "z": 0, "width": 1, "depth": 1 } } ] }""", "count -3 is negative")]
    [InlineData("""{ "groundSize": 40, "timeLimit": 10, "armies": [ { "entry": "Soldier", "count": 1, "team": "Friend", "area": { "x": 15, "z": 0, "width": 10, "depth": 1 } } ] }""", "off the ground")]
    [InlineData("""{ "groundSize": 40, "timeLimit": 10, "armies": [ { "entry": "Soldier", "count": 1, "team": "Pirates", "area": { "x": 0, "z": 0, "width": 1, "depth": 1 } } ] }""", "unknown team 'Pirates'")]
    [InlineData("""{ "groundSize": 40, "timeLimit": 10, "armies": [ { "entry": "Soldier", "count": 1, "team": "Friend", "gun": "SpawnTool", "area": { "x": 0, "z": 0, "width": 1, "depth": 1 } } ] }""", "unknown gun 'SpawnTool'")]
    [InlineData("""{ "groundSize": 40, "timeLimit": 10, "armies": [ { "entry": "Soldier", "count": 1, "team": "Friend", "area": { "x": 0, "z": 0, "width": 1, "depth": 1 } } ] }""", "at least two teams")]
    [InlineData("""{ "groundSize": 40, "armies": [] }""", "needs \"timeLimit\"")]
    public void Bad_scenarios_get_one_line_and_exit_code_2(string json, string message)
    {
        var (exit, output, errors) = Lab(Scenario(json), "--runs", "1", "--out", Path.Combine(_dir, "out"));
        Assert.Equal(LabCommand.BadInput, exit);
        // Assert.Single also hands back the line it found, so a second complaint or a stack trace
        // fails here before the message is looked at.
        var line = Assert.Single(errors.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains(message, line);
        Assert.Equal("", output);
        // The scenario has to be checked before the output folder is made; a refused study leaves
        // nothing behind.
        Assert.False(Directory.Exists(Path.Combine(_dir, "out")));
    }

    /// <summary>
    /// Shards count from 0, so of two shards 2/2 is one past the last. The other cases are a count
    /// below one, a value that isn't a number and a flag that doesn't exist.
    /// </summary>
    [Theory]
    [InlineData("--runs", "0")]
    [InlineData("--shard", "2/2")]
    [InlineData("--threads", "many")]
    [InlineData("--colour", "blue")]
    public void Bad_options_get_one_line_and_exit_code_2(string flag, string value)
    {
        var (exit, _, errors) = Lab(Scenario(Skirmish), flag, value);
        Assert.Equal(LabCommand.BadInput, exit);
        Assert.Single(errors.Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }

    [Fact]
    public void Merging_refuses_a_run_found_twice_and_folders_of_different_studies()
    {
        var scenario = Scenario(Skirmish);
        // With two runs and two shards, a holds only run 0 and b only run 1. Their run numbers
        // don't clash, so merging them can fail only over the different seed.
        Assert.Equal(0, Lab(scenario, "--runs", "2", "--shard", "0/2", "--out", Path.Combine(_dir, "a")).Exit);
        Assert.Equal(0, Lab(scenario, "--runs", "2", "--seed", "9", "--shard", "1/2", "--out", Path.Combine(_dir, "b")).Exit);

        // Giving the same folder twice is the simplest way to have run 0 in two places while the
        // study matches.
        var twice = Lab("merge", Path.Combine(_dir, "a"), Path.Combine(_dir, "a"), "--out", Path.Combine(_dir, "m"));
        Assert.Equal(LabCommand.BadInput, twice.Exit);
        Assert.Contains("run 0 is also in another folder", twice.Errors);
        var mixed = Lab("merge", Path.Combine(_dir, "a"), Path.Combine(_dir, "b"), "--out", Path.Combine(_dir, "m"));
        Assert.Equal(LabCommand.BadInput, mixed.Exit);
        Assert.Contains("another study", mixed.Errors);
        var missing = Lab("merge", Path.Combine(_dir, "nothing-here"));
        Assert.Equal(LabCommand.BadInput, missing.Exit);
    }

    [Fact]
    public void A_catalogue_an_earlier_battle_used_gives_the_same_battle_as_a_new_one()
    {
        var scenario = LabScenarioReader.Parse(Skirmish, "skirmish", CatalogueBuilder.Build());
        // The run index 3 and seed 43 are the same in both compared battles; only the catalogue's
        // past differs.
        var fresh = new LabBattle(scenario, 3, 43).Run();
        var shared = CatalogueBuilder.Build();
        // Run only for what it might leave in the shared catalogue; its result is dropped. Mutable
        // state kept there by a battle would make the next one differ.
        new LabBattle(scenario, 0, 40, shared).Run();
        var reused = new LabBattle(scenario, 3, 43, shared).Run();
        // Comparing the written rows covers every column of the CSV at once, and battles with
        // equal rows count as the same.
        Assert.Equal(LabResultsCsv.Write(scenario, [fresh]), LabResultsCsv.Write(scenario, [reused]));
    }

    /// <summary>
    /// With z = 1.96, z² is about 3.84. For 0 wins of 10 the upper end is z² / (n + z²) = 3.84 /
    /// 13.84 = 0.2775, and 10 of 10 mirrors it: 1 - 0.2775 = 0.7225. Both ends stay within 0 and 1,
    /// even when no run or every run is won.
    /// </summary>
    [Theory]
    [InlineData(0, 10, 0.0, 0.2775)]
    [InlineData(5, 10, 0.2366, 0.7634)]
    [InlineData(10, 10, 0.7225, 1.0)]
    [InlineData(52, 100, 0.4232, 0.6154)]
    public void Win_rate_intervals_are_wilson_score_intervals(int wins, int runs, double low, double high)
    {
        var (l, h) = WilsonInterval.Of(wins, runs);
        Assert.Equal(low, l, 4);
        Assert.Equal(high, h, 4);
    }

    [Fact]
    public void The_program_runs_the_lab_and_a_missing_scenario_exits_with_code_2()
    {
        // Goes through the real program, so its argument handling is covered as well. The literal
        // 2 below, unlike LabCommand.BadInput, pins the number a calling script sees.
        var (exit, output) = DesktopProcess.RunWithoutDisplay(TimeSpan.FromMinutes(2), "lab", Path.Combine(_dir, "missing.json"));
        Assert.Equal(2, exit);
        var line = Assert.Single(output.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("cannot read the scenario", line);
    }

    private static string RepoRoot()
    {
        // Climbs from the folder of the test binaries to the first one that holds the solution
        // file, so the depth of the build output doesn't matter. Above the drive's root Parent is
        // null, which ends the loop and leads to the exception.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "BattleSandbox.slnx"))) dir = dir.Parent;
        return dir?.FullName ?? throw new InvalidOperationException("The repository root is not above the test folder.");
    }
}
