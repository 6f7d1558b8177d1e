/*
 * Runs the lab command in process against real files in a temporary folder, with a file system
 * that fails on one chosen operation. Each test first makes a good set of results on the local
 * disk, then runs the command again with the fault in place and checks the exit code, the error
 * text and the files left behind. A fault is given as an operation together with a file, so it can
 * be aimed at a single step of reading or writing.
 */
using BattleSandbox.Desktop.Lab;
using BattleSandbox.Engine.Storage;
using BattleSandbox.Game.Tests.Harness;

namespace BattleSandbox.Game.Tests.Lab;

/// <summary>The lab on a disk that fails: one line naming the file and the reason, an exit code that says so, older results whole.</summary>
public sealed class LabFileFaultTests : IDisposable
{
    private const string Duel = """
        { "groundSize": 30, "timeLimit": 20, "armies": [
          { "entry": "Soldier", "count": 2, "team": "Friend", "area": { "x": -8, "z": -2, "width": 4, "depth": 4 } },
          { "entry": "Brute", "count": 1, "team": "Enemy", "area": { "x": 4, "z": -2, "width": 4, "depth": 4 } } ] }
        """;

    private static readonly string[] ResultFiles = [LabResultsCsv.FileName, LabSummaryJson.FileName, LabChart.FileName];

    /// <summary>
    /// A fresh GUID gives each test instance its own folder, so tests that run at the same time
    /// cannot disturb each other, and Dispose can delete it whole.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "bs-labfault-" + Guid.NewGuid().ToString("N"));

    public LabFileFaultTests() => Directory.CreateDirectory(_dir);

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private static (int Exit, string[] Errors) Lab(IFileSystem fs, params string[] args)
    {
        var errors = new StringWriter();
        int exit = LabCommand.Run(args, fs, new StringWriter(), errors);
        return (exit, errors.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }

    /// <summary>
    /// Each row gives the operation that fails, the file it fails on, the kind of error and the
    /// text the message must contain. A failed read concerns the scenario, the write steps concern
    /// a result file, and the folder sync concerns the output folder as a whole.
    /// </summary>
    public static TheoryData<FileOp, string, string, string> StudyFaults() => new()
    {
        { FileOp.Read, "scenario.json", "EIO", "cannot read the scenario: Input/output error" },
        { FileOp.Read, "scenario.json", "permission denied", "cannot read the scenario: Access to the path is denied" },
        { FileOp.Create, LabResultsCsv.FileName, "disk full", "No space left on device; no result file was replaced" },
        { FileOp.Write, LabChart.FileName, "disk full", "No space left on device; no result file was replaced" },
        { FileOp.Flush, LabSummaryJson.FileName, "EIO", "Input/output error; no result file was replaced" },
        { FileOp.Move, LabResultsCsv.FileName, "permission denied", "Access to the path is denied.; no result file was replaced" },
        { FileOp.SyncDirectory, "", "EIO", "its folder could not be synced: Input/output error" },
    };

    [Theory]
    [MemberData(nameof(StudyFaults))]
    public void A_study_whose_files_fail_says_which_and_why_in_one_line_and_leaves_the_older_results_whole(FileOp op, string file, string error, string reason)
    {
        var scenario = Path.Combine(_dir, "scenario.json");
        File.WriteAllText(scenario, Duel);
        var output = Path.Combine(_dir, "out");
        Assert.Equal(0, Lab(LocalFileSystem.Instance, scenario, "--runs", "2", "--seed", "1", "--out", output).Exit);
        var before = ResultFiles.Select(f => File.ReadAllBytes(Path.Combine(output, f))).ToArray();

        // The second run has other values for runs and seed, so its results differ from the older
        // ones and a replaced file would show up in the byte comparison.
        var fs = new FaultyFileSystem().Fail(op, file, FaultyFileSystem.Error(error));
        var (exit, errors) = Lab(fs, scenario, "--runs", "3", "--seed", "7", "--out", output);

        Assert.Equal(op == FileOp.Read ? LabCommand.BadInput : 1, exit);
        var line = Assert.Single(errors, l => l.StartsWith("lab:", StringComparison.Ordinal));
        Assert.Contains(reason, line);
        // The message must carry the full path: the output folder for a failed sync, scenario.json
        // in the test folder for a failed read, and otherwise the result file inside the output
        // folder.
        Assert.Contains(op == FileOp.SyncDirectory ? output : Path.Combine(op == FileOp.Read ? _dir : output, file), line);
        Assert.DoesNotContain(Directory.GetFiles(output), f => f.EndsWith(AtomicFile.TempSuffix, StringComparison.Ordinal));
        // A failed sync is left out, since its message does not claim that no file was replaced.
        if (op != FileOp.SyncDirectory)
            Assert.Equal(before, ResultFiles.Select(f => File.ReadAllBytes(Path.Combine(output, f))).ToArray());
    }

    [Fact]
    public void A_rename_that_fails_after_the_first_says_how_many_result_files_were_replaced_and_leaves_no_temporary()
    {
        var scenario = Path.Combine(_dir, "scenario.json");
        File.WriteAllText(scenario, Duel);
        var output = Path.Combine(_dir, "out");
        Assert.Equal(0, Lab(LocalFileSystem.Instance, scenario, "--runs", "2", "--seed", "1", "--out", output).Exit);
        var oldSummary = File.ReadAllBytes(Path.Combine(output, LabSummaryJson.FileName));

        // The results table is renamed before the summary, so failing the summary's rename leaves
        // exactly one file replaced.
        var (exit, errors) = Lab(new FaultyFileSystem().Fail(FileOp.Move, LabSummaryJson.FileName, FaultyFileSystem.InputOutputError),
            scenario, "--runs", "3", "--seed", "7", "--out", output);

        Assert.Equal(1, exit);
        Assert.Contains($"cannot write '{Path.Combine(output, LabSummaryJson.FileName)}': Input/output error; 1 result file(s) were already replaced", Assert.Single(errors, l => l.StartsWith("lab:", StringComparison.Ordinal)));
        Assert.Equal(oldSummary, File.ReadAllBytes(Path.Combine(output, LabSummaryJson.FileName)));
        // One line is the header: four lines less one are the three new runs, where the older file
        // held two.
        Assert.Equal(3, File.ReadAllLines(Path.Combine(output, LabResultsCsv.FileName)).Count(l => l.Length > 0) - 1);
        Assert.Equal(3, Directory.GetFiles(output).Length);
    }

    [Theory]
    [InlineData(LabSummaryJson.FileName, "EIO")]
    [InlineData(LabResultsCsv.FileName, "permission denied")]
    public void A_merge_that_cannot_read_a_folder_names_the_file_and_writes_nothing(string file, string error)
    {
        var scenario = Path.Combine(_dir, "scenario.json");
        File.WriteAllText(scenario, Duel);
        var shard = Path.Combine(_dir, "shard");
        Assert.Equal(0, Lab(LocalFileSystem.Instance, scenario, "--runs", "2", "--out", shard).Exit);

        var merged = Path.Combine(_dir, "merged");
        var (exit, errors) = Lab(new FaultyFileSystem().Fail(FileOp.Read, file, FaultyFileSystem.Error(error)), "merge", shard, "--out", merged);

        Assert.Equal(LabCommand.BadInput, exit);
        // Single without a filter: the error output must be just this one line.
        Assert.Contains($"{Path.Combine(shard, file)}: cannot read", Assert.Single(errors));
        Assert.False(Directory.Exists(merged));
    }
}
