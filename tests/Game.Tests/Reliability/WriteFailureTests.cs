/*
 * Runs the world save, preferences, analytics and log writers against a file system told to fail
 * at a chosen step, then checks what is left on disk and what was logged. A typical test arms
 * FaultyFileSystem with Fail, triggers a write through the harness or on the writer itself, and
 * asserts on the real files. Several then call Heal and write again, to show that the failure did
 * not stick. One test uses CountingFileSystem instead, which fails nothing and records the order
 * of the durable steps.
 */
using System.Numerics;
using BattleSandbox.Desktop;
using BattleSandbox.Engine.Logging;
using BattleSandbox.Engine.Storage;
using BattleSandbox.Game.Core;
using BattleSandbox.Game.Platform;
using BattleSandbox.Game.Save;
using BattleSandbox.Game.Tests.Harness;
using BattleSandbox.Game.Ui;

namespace BattleSandbox.Game.Tests.Reliability;

/// <summary>Every file the game writes, on a disk that fails: the game goes on and nothing already saved is lost.</summary>
public class WriteFailureTests
{
    private static readonly Vector3 Far = new(-90f, 0f, 90f);

    /// <summary>
    /// Shared by the world save and preferences theories. Each row breaks a step up to and
    /// including the rename, so the old file must still stand untouched. A failing directory sync
    /// is left out because it comes after the new file is in place, and has its own test.
    /// </summary>
    public static TheoryData<FileOp, string> WriteSteps() => new()
    {
        { FileOp.Create, "disk full" },
        { FileOp.Create, "permission denied" },
        { FileOp.Write, "disk full" },
        { FileOp.Write, "EIO" },
        { FileOp.Flush, "EIO" },
        { FileOp.Move, "permission denied" },
        { FileOp.Move, "EIO" },
    };

    [Theory]
    [MemberData(nameof(WriteSteps))]
    public void A_world_save_that_fails_logs_one_line_keeps_the_previous_file_and_the_next_save_point_tries_again(FileOp op, string error)
    {
        var fs = new FaultyFileSystem();
        using var h = GameHarness.StartGame(new HarnessOptions { FileSystem = fs });
        // Starting the game has already written a world file, otherwise this read would throw. The
        // fault is armed only later, so these bytes are a good save to compare with.
        var before = File.ReadAllBytes(h.WorldFilePath);
        h.Spawn("Hut", Far);
        int errorsBefore = h.Log.Lines.Count(l => l.Level == LogLevel.Error);

        fs.Fail(op, GameManager.WorldFileName, FaultyFileSystem.Error(error));
        // Losing focus is what triggers the save. The frames after it give a save that retried or
        // complained every frame the chance to log a second error, which Assert.Single below would
        // catch.
        h.LoseFocus();
        h.RunFrames(5);

        Assert.Equal(before, File.ReadAllBytes(h.WorldFilePath));
        var line = Assert.Single(h.Log.Lines.Where(l => l.Level == LogLevel.Error).Skip(errorsBefore));
        Assert.Contains("could not be saved", line.Message);
        // Whichever step failed, the half-made temporary file must be gone too, in any subfolder.
        Assert.DoesNotContain(Directory.GetFiles(h.DataFolderPath, "*", SearchOption.AllDirectories), f => f.EndsWith(AtomicFile.TempSuffix));

        // Nothing in the world changes between the two focus losses, so the Hut reaches the disk
        // only if the failed save was not taken for a finished one.
        fs.Heal();
        h.LoseFocus();
        Assert.Single(h.ReadWorldFile().SavedObjects, o => o.ItemName == "Hut");
    }

    [Theory]
    [InlineData(FileOp.Create)]
    [InlineData(FileOp.Flush)]
    public void The_first_save_of_a_new_world_may_fail_and_the_world_is_still_played_and_saved_later(FileOp op)
    {
        // The fault has to be armed before StartGame, because the first save of a new world
        // happens during the start and would otherwise succeed.
        var fs = new FaultyFileSystem().Fail(op, GameManager.WorldFileName, FaultyFileSystem.DiskFull);
        using var h = GameHarness.StartGame(new HarnessOptions { FileSystem = fs });
        h.RunFrames(30);

        Assert.NotEmpty(h.Items);
        Assert.False(File.Exists(h.WorldFilePath));
        Assert.Contains(h.Log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("No space left on device"));

        fs.Heal();
        h.Quit();
        // Items marked DontSave are left out of the file, so the count is taken over the others
        // only.
        Assert.Equal(h.Items.Count(i => !i.DontSave), h.ReadWorldFile().SavedObjects.Count);
    }

    [Fact]
    public void A_folder_that_cannot_be_synced_after_the_rename_leaves_the_new_file_and_says_it_may_not_be_safe_yet()
    {
        var fs = new FaultyFileSystem();
        using var h = GameHarness.StartGame(new HarnessOptions { FileSystem = fs });
        h.Spawn("Hut", Far);
        fs.Fail(FileOp.SyncDirectory, "", FaultyFileSystem.InputOutputError);

        // The save still reports success: the rename has already put the new file in place, so a
        // failed sync earns a warning, not a false return.
        Assert.True(h.SaveManager.SaveWorld(GameManager.WorldFileName));

        Assert.Single(h.ReadWorldFile().SavedObjects, o => o.ItemName == "Hut");
        Assert.Contains(h.Log.Warnings, w => w.Contains("not yet safe on disk"));
    }

    [Fact]
    public void A_folder_is_synced_after_every_replace()
    {
        var fs = new CountingFileSystem();
        using var folder = new TempDataFolder();
        AtomicFile.WriteAllText(fs, folder.File("a"), "one");
        AtomicFile.WriteAllText(fs, folder.File("a"), "two");
        // The first write creates the file and the second replaces it, yet both take the same
        // three steps. The order matters: contents are flushed before the move so that the final
        // name never points at unwritten data, and the folder is synced after it so that the
        // rename itself lasts.
        Assert.Equal(new[] { "flush", "move", "sync", "flush", "move", "sync" }, fs.Steps);
        Assert.Equal("two", File.ReadAllText(folder.File("a")));
    }

    [Theory]
    [MemberData(nameof(WriteSteps))]
    public void Opening_and_saving_settings_on_a_failing_disk_keeps_the_game_and_the_previous_preferences(FileOp op, string error)
    {
        var fs = new FaultyFileSystem();
        // The preferences are written before the game starts, so it loads Sens as 7. That gives
        // both a file to compare afterwards and a value in memory that the failed writes must not
        // disturb.
        using var h = GameHarness.StartGame(new HarnessOptions
        {
            FileSystem = fs,
            PrepareDataFolder = dir => File.WriteAllText(Path.Combine(dir, PreferencesStore.FileName),
                "{ \"Sens\": { \"Type\": \"int\", \"Value\": \"7\" } }"),
        });
        var before = File.ReadAllText(Path.Combine(h.DataFolderPath, PreferencesStore.FileName));
        fs.Fail(op, PreferencesStore.FileName, FaultyFileSystem.Error(error));

        var settings = h.Find<SettingsManager>();
        settings.PressButtonOpenSettings();
        settings.PressButtonSave();
        h.RunFrames(2);

        Assert.Equal(before, File.ReadAllText(Path.Combine(h.DataFolderPath, PreferencesStore.FileName)));
        // One warning for each of the two button presses, since opening the settings writes the
        // preferences as well as saving them.
        Assert.Equal(2, h.Log.Warnings.Count(w => w.Contains("Preferences could not be saved")));
        Assert.Equal(7, settings.Sens);
    }

    [Theory]
    [InlineData("disk full")]
    [InlineData("permission denied")]
    public void Analytics_that_cannot_be_written_are_dropped_with_one_warning(string error)
    {
        using var folder = new TempDataFolder();
        var fs = new FaultyFileSystem().Fail(FileOp.Append, LocalAnalyticsClient.FileName, FaultyFileSystem.Error(error));
        var log = new Log();
        var sink = new MemoryLogSink();
        sink.Attach(log);
        var client = new LocalAnalyticsClient(folder.File(LocalAnalyticsClient.FileName), () => 1.0, fs, log);

        // Three events fail but only the first may warn, so a full disk does not flood the log.
        for (int i = 0; i < 3; i++) client.ReportEvent("select_item", new Dictionary<string, object> { ["item"] = "Hut" });
        Assert.Single(sink.Warnings);

        fs.Heal();
        // The client must keep trying after its single warning: if it had switched itself off,
        // this event would not reach the file.
        client.ReportEvent("open_spawn", new Dictionary<string, object>());
        Assert.Contains("open_spawn", File.ReadAllText(folder.File(LocalAnalyticsClient.FileName)));
    }

    [Fact]
    public void A_log_file_that_cannot_be_written_costs_nothing_but_a_line_on_standard_error()
    {
        using var folder = new TempDataFolder();
        var fs = new FaultyFileSystem().Fail(FileOp.Append, Desktop.Program.LogFileName, FaultyFileSystem.PermissionDenied);
        var sink = new FileLogSink(folder.File(Desktop.Program.LogFileName), fs);

        sink.Write(LogLevel.Info, "first");
        sink.Write(LogLevel.Warning, "second");
        fs.Heal();
        sink.Write(LogLevel.Info, "third");

        // Two failures for two writes show that the sink tries the disk again for each line. Once
        // healed, "third" is written but "first" is not, so lost lines are dropped and not queued
        // for later.
        Assert.Equal(2, fs.Failures);
        Assert.Contains("third", File.ReadAllText(folder.File(Desktop.Program.LogFileName)));
        Assert.DoesNotContain("first", File.ReadAllText(folder.File(Desktop.Program.LogFileName)));
    }

    [Fact]
    public void A_backup_that_cannot_be_written_does_not_stop_the_save()
    {
        var fs = new FaultyFileSystem();
        using var h = GameHarness.StartGame(new HarnessOptions { FileSystem = fs });
        h.Spawn("Hut", Far);
        // The fault goes by the ".bak" in the name, so creating the backup fails while the world
        // file's own temporary file can still be created.
        fs.Fail(FileOp.Create, ".bak", FaultyFileSystem.DiskFull);

        Assert.True(h.SaveManager.SaveWorld(GameManager.WorldFileName));

        Assert.Single(h.ReadWorldFile().SavedObjects, o => o.ItemName == "Hut");
        Assert.Contains(h.Log.Warnings, w => w.Contains("No backup"));
    }

    /// <summary>The real disk, noting the order of the steps that make a replace durable.</summary>
    private sealed class CountingFileSystem : IFileSystem
    {
        private readonly LocalFileSystem _disk = LocalFileSystem.Instance;
        /// <summary>
        /// Filled in call order. Only flush, move and sync are noted; the other calls pass straight
        /// to the disk, so they do not show up in the expected sequence.
        /// </summary>
        public List<string> Steps { get; } = new();
        public FileEntryKind KindOf(string path) => _disk.KindOf(path);
        public byte[] ReadAllBytes(string path) => _disk.ReadAllBytes(path);
        public Stream CreateNew(string path) => _disk.CreateNew(path);
        /// <summary>
        /// The step is noted before the disk is called, so it would be listed even if the call
        /// threw.
        /// </summary>
        public void FlushToDisk(Stream stream) { Steps.Add("flush"); _disk.FlushToDisk(stream); }
        public void Move(string from, string to, bool overwrite) { Steps.Add("move"); _disk.Move(from, to, overwrite); }
        public void Delete(string path) => _disk.Delete(path);
        public void CreateDirectory(string path) => _disk.CreateDirectory(path);
        public void SyncDirectory(string path) { Steps.Add("sync"); _disk.SyncDirectory(path); }
        public IReadOnlyList<string> ListFiles(string directory) => _disk.ListFiles(directory);
        public IReadOnlyList<string> ListDirectories(string directory) => _disk.ListDirectories(directory);
        public void AppendAllBytes(string path, byte[] bytes) => _disk.AppendAllBytes(path, bytes);
        public DateTime LastWriteTimeUtc(string path) => _disk.LastWriteTimeUtc(path);
        public void SetLastWriteTimeUtc(string path, DateTime time) => _disk.SetLastWriteTimeUtc(path, time);
    }
}
