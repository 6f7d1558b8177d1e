/*
 * Takes the lab from its command line to its result files. Run parses the arguments, picks
 * RunStudy or RunMerge and turns the expected exceptions into exit codes, so the methods below
 * simply throw. RunStudy fights the battles of its shard, while RunMerge rebuilds the same kind of
 * results from folders written earlier. Both then pass them through LabSummary.Of and end in
 * WriteFolder, so merged figures come from the same code as those of a single study. Progress,
 * warnings and errors go to the error stream, the rest to the output.
 */
using System.Diagnostics;
using System.Text;
using BattleSandbox.Engine.Storage;
using BattleSandbox.Game.Content;

namespace BattleSandbox.Desktop.Lab;

/// <summary>
/// The battle lab: runs a scenario's battles headless on many threads, or merges the folders of
/// shards run elsewhere, then prints the table and writes results.csv, summary.json and chart.png.
/// Exit codes: 0 done, 2 bad input (one line on the error stream), 1 the results could not be written.
/// Every file is read and written through the file system given.
/// </summary>
public static class LabCommand
{
    public const int BadInput = 2;

    /// <summary>
    /// Null writers fall back to the console. Exceptions of other kinds pass through to the caller,
    /// among them the InvalidOperationException in which LabRunner wraps a failed battle.
    /// </summary>
    public static int Run(IReadOnlyList<string> args, IFileSystem fs, TextWriter? output = null, TextWriter? errors = null)
    {
        output ??= Console.Out;
        errors ??= Console.Error;
        try
        {
            var options = LabOptions.Parse(args);
            return options.Merge ? RunMerge(options, fs, output, errors) : RunStudy(options, fs, output, errors);
        }
        catch (LabInputException ex)
        {
            errors.WriteLine($"lab: {ex.Message}");
            return BadInput;
        }
        catch (FileWriteException ex)
        {
            // Tells the user whether the folder still holds only its earlier files or already some
            // new ones.
            string kept = ex.Replaced == 0 ? "no result file was replaced" : $"{ex.Replaced} result file(s) were already replaced";
            errors.WriteLine($"lab: {ex.Message}; {kept}");
            return 1;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            errors.WriteLine($"lab: cannot write the results: {ex.Message}");
            return 1;
        }
    }

    private static int RunStudy(LabOptions options, IFileSystem fs, TextWriter output, TextWriter errors)
    {
        var scenario = LabScenarioReader.ReadFile(fs, options.Scenario!, CatalogueBuilder.Build());
        // Shard 1 of 4 with 10 runs gets runs 1, 5 and 9. A battle's seed is the base seed plus
        // its run index, not its place in the shard, so the shards together fight the same battles
        // as one undivided study.
        var runs = LabRunner.ShardRuns(options.Runs, options.Shard, options.Shards);
        string shard = options.Shards > 1 ? $", shard {options.Shard}/{options.Shards} ({runs.Length} runs)" : "";
        output.WriteLine($"lab: '{scenario.Name}', {options.Runs} runs from seed {options.Seed}{shard}, {options.Threads} threads");
        (double Wall, double Cpu)? oneThread = options.Scaling ? TimeOnOneThread(scenario, runs, options.Seed, errors) : null;
        var bar = new LabProgressBar(errors, runs.Length);
        // Processor time is counted for the whole process, so only a difference is useful. It is
        // read after the one-thread pass, which therefore stays out of the figure.
        var cpu = Process.GetCurrentProcess().TotalProcessorTime;
        var clock = Stopwatch.StartNew();
        var results = LabRunner.Run(scenario, runs, options.Seed, options.Threads, bar.Report);
        clock.Stop();
        double cpuSeconds = (Process.GetCurrentProcess().TotalProcessorTime - cpu).TotalSeconds;
        // Passes the run count of the whole study, not of this shard; RunMerge needs it to see
        // which runs are missing.
        var summary = LabSummary.Of(scenario, options.Seed, options.Runs, results);
        output.Write(summary.Table());
        double seconds = clock.Elapsed.TotalSeconds;
        // Repeats the limit in LabRunner.Run, which starts no more threads than there are battles:
        // 16 threads asked for 3 battles are reported as 3.
        int threads = Math.Min(options.Threads, Math.Max(1, runs.Length));
        output.WriteLine($"{results.Length} battles in {seconds:0.00} s: {results.Length / seconds:0.00} battles/s on {threads} threads ({Environment.ProcessorCount} cores)");
        if (oneThread is { } one)
        {
            // For example, 100 battles take 50 s on one thread (2 per second) and 12.5 s on 8
            // threads (8 per second): 4 x faster, 0.50 x the thread count.
            double rateOne = runs.Length / one.Wall, speedUp = results.Length / seconds / rateOne;
            output.WriteLine($"the same battles on 1 thread: {one.Wall:0.00} s, {rateOne:0.00} battles/s; {threads} threads are {speedUp:0.00} x faster ({speedUp / threads:0.00} x the thread count)");
            // Processor time per battle does not depend on what else the machine runs: equal figures mean
            // the threads cost each other nothing and only free cores limit the speed-up.
            output.WriteLine($"processor time per battle: {one.Cpu / runs.Length * 1000:0.0} ms on 1 thread, {cpuSeconds / results.Length * 1000:0.0} ms on {threads}");
        }
        WriteFolder(fs, options.Out ?? LabOptions.DefaultOut, scenario, summary, results, output);
        return 0;
    }

    // The same runs on one thread, timed only: their results are the ones the threads give (a test holds that).
    private static (double Wall, double Cpu) TimeOnOneThread(LabScenario scenario, int[] runs, int seed, TextWriter errors)
    {
        errors.WriteLine("lab: first on one thread, for the speed-up");
        var bar = new LabProgressBar(errors, runs.Length);
        var cpu = Process.GetCurrentProcess().TotalProcessorTime;
        var clock = Stopwatch.StartNew();
        LabRunner.Run(scenario, runs, seed, 1, bar.Report);
        return (clock.Elapsed.TotalSeconds, (Process.GetCurrentProcess().TotalProcessorTime - cpu).TotalSeconds);
    }

    /// <summary>
    /// Requires at least one folder, which LabOptions.Parse ensures; that is why scenario is set
    /// once the loop is over.
    /// </summary>
    private static int RunMerge(LabOptions options, IFileSystem fs, TextWriter output, TextWriter errors)
    {
        var catalogue = CatalogueBuilder.Build();
        LabScenario? scenario = null;
        string? scenarioJson = null;
        int seed = 0, planned = 0;
        var all = new Dictionary<int, LabRunResult>();
        foreach (var dir in options.MergeFolders)
        {
            string summaryPath = Path.Combine(dir, LabSummaryJson.FileName), csvPath = Path.Combine(dir, LabResultsCsv.FileName);
            var head = LabSummaryJson.ReadHead(ReadText(fs, summaryPath), summaryPath);
            // The first folder defines the study and the others must agree with it. The scenarios
            // are compared as the strings ReadHead returns, not by their parsed content.
            if (scenarioJson is null)
            {
                (scenarioJson, seed, planned) = head;
                scenario = LabScenarioReader.Parse(scenarioJson, summaryPath, catalogue);
            }
            else if (head.ScenarioJson != scenarioJson || head.Seed != seed || head.RunsPlanned != planned)
                throw new LabInputException($"{dir}: another study (its scenario, seed or run count differs from {options.MergeFolders[0]})");
            foreach (var r in LabResultsCsv.Read(ReadText(fs, csvPath), scenario!, csvPath))
                if (!all.TryAdd(r.Run, r)) throw new LabInputException($"{csvPath}: run {r.Run} is also in another folder");
        }
        // Folders may come in any order and each shard holds scattered indices, so the runs are
        // put back in order here.
        var results = all.Values.OrderBy(r => r.Run).ToArray();
        // A gap is no error: with two of four equal shards of 100 runs, 50 are missing, a warning
        // is printed, and the files are still written with exit code 0.
        int missing = planned - results.Length;
        output.WriteLine($"lab merge: {options.MergeFolders.Count} folders, {results.Length} of {planned} runs{(missing > 0 ? $" ({missing} missing)" : "")}");
        if (missing > 0) errors.WriteLine($"lab: warning: {missing} of the {planned} planned runs are in none of the folders");
        var summary = LabSummary.Of(scenario!, seed, planned, results);
        output.Write(summary.Table());
        WriteFolder(fs, options.Out ?? LabOptions.DefaultMergeOut, scenario!, summary, results, output);
        return 0;
    }

    /// <summary>
    /// Turns a failed read into bad input. Without this, an IOException would reach the last
    /// handler in Run and be reported as a failure to write, with code 1 instead of 2.
    /// </summary>
    private static string ReadText(IFileSystem fs, string path)
    {
        try
        {
            return fs.ReadAllText(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new LabInputException($"{path}: cannot read: {ex.Message}");
        }
    }

    // The three files describe one study: written as a group, so a failed write never leaves them from two studies.
    private static void WriteFolder(IFileSystem fs, string dir, LabScenario scenario, LabSummary summary, IReadOnlyList<LabRunResult> results, TextWriter output)
    {
        // The argument false leaves out the byte order mark.
        var text = new UTF8Encoding(false);
        // The contents of all three files, the chart included, are built before WriteAll is
        // entered, so an error while making them leaves the folder untouched.
        AtomicFile.WriteAll(fs, [
            (Path.Combine(dir, LabResultsCsv.FileName), text.GetBytes(LabResultsCsv.Write(scenario, results))),
            (Path.Combine(dir, LabSummaryJson.FileName), text.GetBytes(LabSummaryJson.Write(summary))),
            (Path.Combine(dir, LabChart.FileName), LabChart.Render(summary)),
        ]);
        output.WriteLine($"wrote {Path.Combine(dir, LabResultsCsv.FileName)}, {LabSummaryJson.FileName}, {LabChart.FileName}");
    }
}
