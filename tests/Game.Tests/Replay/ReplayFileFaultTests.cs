/*
 * Makes a real recording in a temporary folder, then plays it through a `FaultyFileSystem` that
 * fails a chosen operation on files matching a pattern. The moment at which a fault is set decides
 * which step meets it: before the player is built for the start file, after the playing for the
 * final comparison, before `Restart` for the removal of the folder. `ReplayPlayer` is tested
 * directly, and `ReplaySession.Play` for its exit codes and its error line. Expected reasons are
 * taken from the same exception that the fake disk raises.
 */
using BattleSandbox.Desktop.Replay;
using BattleSandbox.Engine.Logging;
using BattleSandbox.Engine.Storage;
using BattleSandbox.Game.Content;
using BattleSandbox.Game.Core;
using BattleSandbox.Game.Tests.Harness;

namespace BattleSandbox.Game.Tests.Replay;

/// <summary>Playing a recording on a disk that fails: the problem names the file and the reason, and nothing is claimed of the world that was not seen.</summary>
public sealed class ReplayFileFaultTests : IDisposable
{
    private readonly TempDataFolder _data = new();

    public void Dispose() => _data.Dispose();

    /// <summary>A short session over a saved world, so playing it writes the start world file.</summary>
    private Desktop.Replay.Replay Recording()
    {
        // This run must come first and be disposed before the next: it leaves the saved world that
        // the recorded session starts from.
        using (var first = GameHarness.StartGame(new HarnessOptions { DataFolder = _data.Path, Seed = 5 }))
            first.RunFrames(3);
        var path = Path.Combine(_data.Path, "session" + ReplayFile.Extension);
        ReplayRecorder? recorder = null;
        // The recorder is attached in `BeforeStart`, so the recording covers the session from its
        // beginning.
        using (var h = GameHarness.StartGame(new HarnessOptions
        {
            DataFolder = _data.Path,
            Seed = 6,
            BeforeStart = w => recorder = ReplayRecorder.Start(w, path, 6, SampleScene.Name, "test"),
        }))
        {
            h.RunFrames(20);
            // The quit goes before `Finish`, so the recording is closed over the state that the
            // quit leaves behind.
            h.World.SendApplicationQuit();
            recorder!.Finish();
        }
        var replay = ReplayFile.Read(File.ReadAllBytes(path));
        // Without a start world in the header, playing would have no world file to write, and the
        // write faults below would test nothing.
        Assert.NotNull(replay.Header.StartWorldFile);
        return replay;
    }

    [Theory]
    [MemberData(nameof(FaultyFileSystem.WholeFileWriteFaults), MemberType = typeof(FaultyFileSystem))]
    public void A_start_file_that_cannot_be_written_stops_the_playing_before_it_starts_and_says_which_and_why(FileOp op, string error)
    {
        var replay = Recording();
        var fs = new FaultyFileSystem().Fail(op, GameManager.WorldFileName, FaultyFileSystem.Error(error));
        using var player = new ReplayPlayer(replay, fs);

        // The failed write shows up as a refused step, with the frame count still 0, rather than
        // as an exception out of the player.
        Assert.False(player.StepFrame());
        Assert.Equal(0, player.Frame);
        // `Error` returns a factory, hence the second pair of parentheses: it makes the exception
        // whose message should be reported.
        string reason = FaultyFileSystem.Error(error)().Message;
        Assert.Contains($"cannot write '{Path.Combine(player.Folder, GameManager.WorldFileName)}'", player.Problem);
        Assert.Contains(reason, player.Problem);
        var verdict = player.Finish();
        Assert.False(verdict.Complete);
        Assert.Contains(reason, verdict.Message);
        // A failed write must also clean up after itself: no half-written temporary file may stay
        // in the player's folder.
        Assert.DoesNotContain(Directory.GetFiles(player.Folder), f => f.EndsWith(AtomicFile.TempSuffix, StringComparison.Ordinal));
    }

    /// <summary>
    /// Read faults hit the recording itself; Create and Move faults hit the start world file, which
    /// is written once the recording has been read. The two groups end with different exit codes.
    /// </summary>
    public static TheoryData<FileOp, string> HeadlessFaults() => new()
    {
        { FileOp.Read, "permission denied" },
        { FileOp.Read, "EIO" },
        { FileOp.Create, "disk full" },
        { FileOp.Move, "EIO" },
    };

    [Theory]
    [MemberData(nameof(HeadlessFaults))]
    public void A_headless_replay_on_a_failing_disk_says_which_file_and_why_in_one_error_line_and_exits_non_zero(FileOp op, string error)
    {
        Recording();
        var file = Path.Combine(_data.Path, "session" + ReplayFile.Extension);
        // The pattern follows the operation: the recording's extension for a read, the world
        // file's name for a write.
        var fs = new FaultyFileSystem().Fail(op, op == FileOp.Read ? ReplayFile.Extension : GameManager.WorldFileName, FaultyFileSystem.Error(error));
        var output = new StringWriter();
        var errors = new StringWriter();

        int exit = ReplaySession.Play(file, new Desktop.ProgramOptions { Headless = true, Replay = file }, new Log(), fs, output, errors);

        string reason = FaultyFileSystem.Error(error)().Message;
        var line = Assert.Single(errors.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        if (op == FileOp.Read)
        {
            Assert.Equal(2, exit);
            Assert.Equal($"cannot read the replay '{file}': {reason}", line);
        }
        else
        {
            // Exit code 1 means the recording was read but didn't play to its end; code 2, above,
            // means it couldn't be read at all.
            Assert.Equal(1, exit);
            Assert.StartsWith($"replay '{file}': played 0 of ", line);
            // The player's folder has a varying part in its name, so the line is checked by its
            // start, the folder's fixed prefix and its end.
            Assert.Contains($"cannot write '{Path.Combine(Path.GetTempPath(), "battlesandbox-replay-")}", line);
            Assert.EndsWith($"{GameManager.WorldFileName}' to play the recording: {reason}", line);
        }
        Assert.DoesNotContain("played all", output.ToString());
    }

    [Fact]
    public void An_end_world_file_that_cannot_be_read_is_reported_as_unread_not_as_different()
    {
        var replay = Recording();
        var fs = new FaultyFileSystem();
        using var player = new ReplayPlayer(replay, fs);
        player.PlayTo(player.FrameCount);
        // Set after the last frame, so the playing itself succeeds and `Finish` is the step that
        // meets the fault.
        fs.Fail(FileOp.Read, GameManager.WorldFileName, FaultyFileSystem.InputOutputError);

        var verdict = player.Finish();

        Assert.False(verdict.Complete);
        // Null means not compared, which keeps an unread file apart from false, a file that
        // differs.
        Assert.Null(verdict.WorldFileMatches);
        Assert.Contains($"cannot read '{Path.Combine(player.Folder, GameManager.WorldFileName)}' to compare it: Input/output error", verdict.Message);
    }

    [Fact]
    public void A_folder_that_cannot_be_removed_is_one_warning_naming_it_and_the_next_start_gets_a_folder_of_its_own()
    {
        var replay = Recording();
        var fs = new FaultyFileSystem();
        var log = new MemoryLogSink();
        var engineLog = new Log();
        log.Attach(engineLog);
        var player = new ReplayPlayer(replay, fs, engineLog);
        var first = player.Folder;
        // The first folder exists by now, so `Restart` meets this fault when it tries to remove
        // it.
        fs.Fail(FileOp.Delete, "", FaultyFileSystem.PermissionDenied);

        player.Restart();

        var warning = Assert.Single(log.Warnings);
        Assert.Contains($"Could not remove the replay's folder '{first}': Access to the path is denied", warning);
        Assert.NotEqual(first, player.Folder);
        // With deletion working again, `Dispose` can remove the current folder. The player has
        // moved on from the first one, so the test deletes that itself.
        fs.Heal();
        player.Dispose();
        Assert.False(Directory.Exists(player.Folder));
        Directory.Delete(first, recursive: true);
    }
}
