/*
 * Checks the ends of a run from two sides. The signal and no-display tests start the real program
 * through Info and judge it by exit code, output and the files in _dir. The emergency copy and
 * minimise tests run the game inside the test process through GameHarness, where they can call the
 * code directly and compare the world file before and after.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;
using BattleSandbox.Desktop;
using BattleSandbox.Game.Content;
using BattleSandbox.Game.Core;
using BattleSandbox.Game.Save;
using BattleSandbox.Game.Tests.Harness;

namespace BattleSandbox.Game.Tests.Program;

/// <summary>How a run ends: by a signal, without a display, by a crash; and what the window tells the game on the way.</summary>
public sealed class ProgramEndTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "bs-end-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The folder is made by the program, not here, so a test that starts no child has nothing
        // to delete.
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    /// <summary>
    /// Both streams are redirected, so whoever starts the process must read both or the child can
    /// block on a full pipe.
    /// </summary>
    private static ProcessStartInfo Info(params string[] args)
    {
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        info.ArgumentList.Add(typeof(WindowRunner).Assembly.Location);
        foreach (var a in args) info.ArgumentList.Add(a);
        return info;
    }

    /// <summary>
    /// Process.Kill cannot choose the signal, so libc is called directly; it returns 0 once the
    /// signal has been sent.
    /// </summary>
    [DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int signal);

    /// <summary>
    /// Reads this process's mask of ignored signals, a hexadecimal number in which signal n is bit
    /// n - 1. For signal 2 the test bit is 0x2, for signal 15 it is 0x4000. Without a SigIgn line
    /// the signal counts as not ignored.
    /// </summary>
    private static bool IgnoredHere(int signal)
    {
        var line = File.ReadLines("/proc/self/status").FirstOrDefault(l => l.StartsWith("SigIgn:"));
        return line is not null && (Convert.ToUInt64(line[7..].Trim(), 16) & (1UL << (signal - 1))) != 0;
    }

    [Theory]
    [InlineData(15)] // SIGTERM
    [InlineData(2)]  // SIGINT
    public void A_terminating_signal_saves_the_world_and_exits_0(int signal)
    {
        // A test run started in the background inherits SIGINT ignored, and so would the program: nothing to test then.
        if (!OperatingSystem.IsLinux() || IgnoredHere(signal)) return;
        // The frame count is far beyond what the waits allow, so the run should end by the signal
        // and not by finishing.
        using var process = Process.Start(Info("--headless", "--frames", "100000000", "--data-dir", _dir))!;
        var output = new System.Text.StringBuilder();
        var started = new ManualResetEventSlim();
        // Runs on a reader thread, so the shared builder is locked here and where the log is
        // taken. Null data marks the end of the stream.
        process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is null) return;
            lock (output) output.AppendLine(e.Data);
            if (e.Data.Contains("Battle Sandbox starting")) started.Set();
        };
        process.BeginErrorReadLine();
        process.StandardOutput.ReadToEndAsync();
        Assert.True(started.Wait(TimeSpan.FromMinutes(1)), "the program did not start");
        // The generated world is written once it stands; then the signal comes.
        var world = Path.Combine(_dir, GameManager.WorldFileName);
        var deadline = DateTime.UtcNow.AddMinutes(1);
        while (!File.Exists(world) && DateTime.UtcNow < deadline) Thread.Sleep(20);
        Assert.True(File.Exists(world), "no world was written");

        Assert.Equal(0, kill(process.Id, signal));
        // The timed wait returns when the process ends, even if output events are still pending;
        // only the wait without a limit also drains them.
        Assert.True(process.WaitForExit(TimeSpan.FromMinutes(1)), "the program did not end on the signal");
        process.WaitForExit(); // and its last lines have been read

        string log;
        lock (output) log = output.ToString();
        Assert.True(process.ExitCode == 0, log);
        Assert.Contains("Ended by a signal", log);
        // The quit save replaced the generated world (with its centre cleared): the generated one is now a backup.
        Assert.NotEmpty(Directory.GetFiles(Path.Combine(_dir, WorldBackups.FolderName)));
    }

    /// <summary>
    /// Covers an unset-like empty display and one that names a display number where no server is
    /// expected to listen.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData(":4093")]
    public async Task Without_a_display_the_program_says_so_in_one_line_and_exits_1(string display)
    {
        if (!OperatingSystem.IsLinux()) return;
        var info = Info("--frames", "1", "--data-dir", _dir);
        info.Environment["DISPLAY"] = display;
        // A Wayland session on the machine could otherwise still give the program a window.
        info.Environment.Remove("WAYLAND_DISPLAY");
        using var process = Process.Start(info)!;
        var stderr = process.StandardError.ReadToEndAsync();
        var stdout = process.StandardOutput.ReadToEndAsync();
        Assert.True(process.WaitForExit(TimeSpan.FromMinutes(1)));

        Assert.Equal(1, process.ExitCode);
        // Both streams are searched, so an error line counts wherever it is printed, and a second
        // one fails the test.
        var errors = (await stderr + await stdout).Split('\n').Where(l => l.Contains("[error]")).ToList();
        var line = Assert.Single(errors);
        Assert.Contains("Could not open a window", line);
    }

    [Fact]
    public void A_crash_writes_the_world_to_an_emergency_file_beside_the_world_file()
    {
        using var h = GameHarness.StartGame();
        h.Spawn("Hut", new System.Numerics.Vector3(-90f, 0f, 90f));
        // Taken after the spawn and just before the copy, so the last comparison shows that the
        // emergency save leaves the world file untouched.
        var before = File.ReadAllBytes(h.WorldFilePath);

        var copy = GameApp.SaveEmergencyCopy(h.World);

        Assert.Equal(h.WorldFilePath + SaveManager.EmergencySuffix, copy);
        var text = EncryptionManager.Decrypt(File.ReadAllText(copy!));
        Assert.True(SaveDataJson.TryParse(text, out var data, out _));
        Assert.Single(data.SavedObjects, o => o.ItemName == "Hut");
        Assert.Equal(before, File.ReadAllBytes(h.WorldFilePath));
    }

    [Fact]
    public void Minimising_the_window_pauses_the_game_and_restoring_it_resumes_it()
    {
        var sdk = new FakeSocialSdk { IsInitialized = true };
        using var h = GameHarness.StartApp(new HarnessOptions { SocialSdk = sdk });
        h.RunFrames(2);
        // Start-up may already have activated the SDK, so the checks below count from this
        // baseline.
        int activations = sdk.Activations;
        var reporter = new AppStateReporter(h.World);
        h.Spawn("Hut", new System.Numerics.Vector3(-90f, 0f, 90f));

        reporter.Update(focused: false, minimised: true);   // pause: the game saves
        // No frame has run since the spawn, so the hut's presence in the file shows that the pause
        // itself saved.
        Assert.Single(h.ReadWorldFile().SavedObjects, o => o.ItemName == "Hut");
        Assert.Equal(activations, sdk.Activations);
        reporter.Update(focused: true, minimised: false);   // resume: the start-up component activates the SDK again
        Assert.Equal(activations + 1, sdk.Activations);
        // The same state reported again must not count as another resume.
        reporter.Update(focused: true, minimised: false);
        Assert.Equal(activations + 1, sdk.Activations);
    }
}
