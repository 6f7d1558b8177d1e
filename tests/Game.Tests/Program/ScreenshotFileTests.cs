/*
 * Drives ScreenshotFile.Write directly, without starting the program, and makes it fail in two
 * ways. The first test injects a fault into one file operation at a time through FaultyFileSystem;
 * the second uses the real file system with a path that cannot exist. In both, a MemoryLogSink
 * attached to the log collects the lines, and the files already on disk must come through
 * unchanged.
 */
using BattleSandbox.Desktop;
using BattleSandbox.Engine.Logging;
using BattleSandbox.Engine.Storage;
using BattleSandbox.Game.Tests.Harness;

namespace BattleSandbox.Game.Tests.Program;

public sealed class ScreenshotFileTests : IDisposable
{
    private readonly TempDataFolder _dir = new();

    public void Dispose() => _dir.Dispose();

    /// <summary>
    /// One case for each operation named here, so a failure is tried at different stages of the
    /// write.
    /// </summary>
    public static TheoryData<FileOp, string> Faults() => new()
    {
        { FileOp.Create, "permission denied" },
        { FileOp.Write, "disk full" },
        { FileOp.Flush, "EIO" },
        { FileOp.Move, "EIO" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_screenshot_that_cannot_be_written_is_one_error_naming_it_and_an_older_one_stays_whole(FileOp op, string error)
    {
        var path = Path.Combine(_dir.Path, "shots", "shot.png");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        // The old content differs from the four new bytes in length and value, so even a partial
        // overwrite would show.
        File.WriteAllBytes(path, [9, 9, 9]);
        var lines = new MemoryLogSink();
        var log = new Log();
        lines.Attach(log);

        bool saved = ScreenshotFile.Write(new FaultyFileSystem().Fail(op, "shot.png", FaultyFileSystem.Error(error)), path, [1, 2, 3, 4], log);

        Assert.False(saved);
        var line = Assert.Single(lines.Lines);
        Assert.Equal(LogLevel.Error, line.Level);
        Assert.Equal($"Could not save screenshot '{path}': {FaultyFileSystem.Error(error)().Message}", line.Message);
        Assert.Equal([9, 9, 9], File.ReadAllBytes(path));
        // Only the old screenshot may remain; a temporary file left by the failed write would make
        // it two.
        Assert.Single(Directory.GetFiles(Path.GetDirectoryName(path)!));
    }

    [Fact]
    public void A_screenshot_whose_folder_is_a_file_is_one_error_and_the_file_is_left_alone()
    {
        // A regular file stands where the folder should be, so nothing can be created beneath it.
        var blocker = Path.Combine(_dir.Path, "not-a-folder");
        File.WriteAllText(blocker, "keep");
        var lines = new MemoryLogSink();
        var log = new Log();
        lines.Attach(log);

        Assert.False(ScreenshotFile.Write(LocalFileSystem.Instance, Path.Combine(blocker, "shot.png"), [1, 2, 3], log));

        Assert.Contains("Could not save screenshot", Assert.Single(lines.Lines).Message);
        Assert.Equal("keep", File.ReadAllText(blocker));
    }
}
