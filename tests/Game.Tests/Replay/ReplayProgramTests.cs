/*
 * Runs the desktop program as a separate process without a display and judges it by its exit code
 * and printed output. The first test records a short run, finds the file through `ReplayLibrary`,
 * and passes it to a second process that has a data folder of its own, so the playback can't lean
 * on the recorded run's folder.
 */
using BattleSandbox.Desktop.Replay;
using BattleSandbox.Engine.Storage;
using BattleSandbox.Game.Tests.Window;

namespace BattleSandbox.Game.Tests.Replay;

/// <summary>The program records every run and plays a recording back headless, saying how it ended.</summary>
public sealed class ReplayProgramTests : IDisposable
{
    private static readonly TimeSpan Timeout = TimeSpan.FromMinutes(2);
    private readonly string _dir = Directory.CreateTempSubdirectory("battlesandbox-replay-program-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void A_headless_run_is_recorded_and_plays_back_to_the_same_world()
    {
        string data = Path.Combine(_dir, "data");
        var (exit, output) = DesktopProcess.RunWithoutDisplay(Timeout, "--headless", "--frames", "90", "--data-dir", data, "--seed", "8");
        Assert.True(exit == 0, output);
        var recording = Assert.Single(ReplayLibrary.List(new DataFolder(data)));

        (exit, output) = DesktopProcess.RunWithoutDisplay(Timeout, "--replay", recording, "--headless", "--data-dir", Path.Combine(_dir, "viewer"));
        Assert.True(exit == 0, output);
        Assert.Contains("played all 90 frames: the world and its file are the recorded session's", output);
    }

    /// <summary>
    /// Null content means that the file isn't created, so the first case is a missing file and the
    /// second an existing one with the wrong content.
    /// </summary>
    [Theory]
    [InlineData(null, "cannot read the replay")]
    [InlineData("not a recording at all", "cannot be played: not a replay recording")]
    public void What_is_no_recording_gets_one_line_and_exit_code_2(string? content, string said)
    {
        var file = Path.Combine(_dir, "x" + ReplayFile.Extension);
        if (content is not null) File.WriteAllText(file, content);
        var (exit, output) = DesktopProcess.RunWithoutDisplay(Timeout, "--replay", file, "--headless", "--data-dir", Path.Combine(_dir, "viewer"));
        Assert.Equal(2, exit);
        // Log lines marked [info] are dropped; what remains must be exactly one line, the message
        // for the user.
        var lines = output.Split('\n', StringSplitOptions.RemoveEmptyEntries).Where(l => !l.Contains("[info]")).ToList();
        Assert.Contains(said, Assert.Single(lines));
    }
}
