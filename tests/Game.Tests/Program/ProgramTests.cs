/*
 * Runs the desktop program with different flags and checks what a user would see: usage errors,
 * the log, screenshots and preview pictures. Two further tests fail on purpose while a child is
 * running and then poll its process id, to prove that no program outlives a failed test. Each test
 * instance gets its own folder under the temp path, deleted in Dispose if the run created it.
 */
using BattleSandbox.Game.Tests.Window;
using StbImageSharp;

namespace BattleSandbox.Game.Tests.Program;

public sealed class ProgramTests : IDisposable
{
    private static readonly TimeSpan Timeout = TimeSpan.FromMinutes(2);
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "bs-program-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    /// <summary>
    /// The cases cover an unknown flag, a value that is not a number, missing values, flags that
    /// exclude each other, and window sizes or thread counts that are malformed or out of range.
    /// </summary>
    [Theory]
    [InlineData("--bogus")]
    [InlineData("--frames", "many")]
    [InlineData("--data-dir")]
    [InlineData("--previews")]
    [InlineData("--headless", "--previews", "out")]
    [InlineData("--window", "480")]
    [InlineData("--window", "10x10")]
    [InlineData("--window", "-480x720")]
    [InlineData("--threads", "0")]
    public void Bad_flags_get_a_one_line_usage_and_exit_code_2(params string[] args)
    {
        var (exit, output) = DesktopProcess.RunWithoutDisplay(Timeout, args);
        Assert.Equal(2, exit);
        // Dropping empty entries keeps the final newline from counting as a second line.
        var line = Assert.Single(output.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("usage:", line);
    }

    [Fact]
    public void A_test_that_fails_while_the_program_runs_leaves_no_program_running()
    {
        int pid = 0;
        // The callback notes the id and then throws, as a failing assertion would, while the
        // program still has a huge number of frames to go.
        var failure = Assert.Throws<InvalidOperationException>(() => DesktopProcess.Start(window: false, Timeout,
            new[] { "--headless", "--frames", "100000000", "--data-dir", _dir },
            process =>
            {
                pid = process.Id;
                throw new InvalidOperationException("an assertion failed midway");
            }));
        // The caller must get the test's own failure, not one raised while the child was being
        // cleaned up.
        Assert.Equal("an assertion failed midway", failure.Message);
        // Zero would mean the callback never ran, and the check for a leftover process would prove
        // nothing.
        Assert.NotEqual(0, pid);
        // The system may need a moment to drop an ended process, so it is polled for up to 20
        // seconds.
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(20);
        while (IsRunning(pid) && DateTime.UtcNow < deadline) Thread.Sleep(50);
        Assert.False(IsRunning(pid), $"The program {pid} was left running.");
    }

    [Fact]
    public void A_guarded_child_program_is_ended_when_its_test_fails()
    {
        var info = new System.Diagnostics.ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        info.ArgumentList.Add(typeof(BattleSandbox.Desktop.WindowRunner).Assembly.Location);
        foreach (var a in new[] { "--headless", "--frames", "100000000", "--data-dir", _dir }) info.ArgumentList.Add(a);
        int pid = 0;
        // As the exception leaves the lambda, the guard is disposed first and the process object
        // after it, so the guard still has a usable handle.
        Action failingTest = () =>
        {
            using var process = System.Diagnostics.Process.Start(info)!;
            using var guard = new Harness.ChildProcessGuard(process);
            pid = process.Id;
            throw new InvalidOperationException("an assertion failed midway");
        };
        Assert.Throws<InvalidOperationException>(failingTest);
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(20);
        while (IsRunning(pid) && DateTime.UtcNow < deadline) Thread.Sleep(50);
        Assert.False(IsRunning(pid), $"The program {pid} was left running.");
    }

    /// <summary>
    /// GetProcessById throws ArgumentException when no process has the id, which counts as ended. A
    /// process that is still listed but has exited is caught by HasExited.
    /// </summary>
    private static bool IsRunning(int pid)
    {
        try
        {
            using var process = System.Diagnostics.Process.GetProcessById(pid);
            return !process.HasExited;
        }
        catch (ArgumentException)
        {
            return false;
        }
    }

    [Fact]
    public void Headless_run_steps_its_frames_exits_0_and_logs_to_the_data_folder()
    {
        var (exit, output) = DesktopProcess.RunWithoutDisplay(Timeout, "--headless", "--frames", "30", "--data-dir", _dir);
        Assert.True(exit == 0, output);
        var logFile = Path.Combine(_dir, BattleSandbox.Desktop.Program.LogFileName);
        Assert.True(File.Exists(logFile));
        Assert.Contains("after 30 frames", File.ReadAllText(logFile));
    }

    [WindowFact]
    public void Screenshot_in_a_real_window_is_a_png_that_is_not_one_flat_colour()
    {
        var shot = Path.Combine(_dir, "shot.png");

        var (exit, output) = DesktopProcess.Run(Timeout, "--frames", "5", "--screenshot", shot, "--data-dir", _dir);

        Assert.True(exit == 0, output);
        var image = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlue);
        Assert.Equal(1280, image.Width);
        Assert.Equal(720, image.Height);
        var colours = new HashSet<int>();
        // Three bytes make a pixel, so the step takes every 97th one, about 9,500 of 921,600. As
        // 97 does not divide the width of 1280, the sampled columns shift from row to row. Each
        // colour is packed into one number: (255, 128, 0) becomes 0xFF8000.
        for (int i = 0; i < image.Data.Length; i += 3 * 97)
            colours.Add(image.Data[i] << 16 | image.Data[i + 1] << 8 | image.Data[i + 2]);
        Assert.True(colours.Count > 8, $"only {colours.Count} distinct colours sampled");
    }

    [WindowFact]
    public void Previews_writes_one_picture_that_is_not_flat_for_every_catalogue_entry_with_a_model_into_a_new_folder()
    {
        // Neither level exists yet, so the program has to create both. The data folder is a
        // sibling, which keeps logs and saves out of the exact file comparison below.
        var folder = Path.Combine(_dir, "made", "here");
        var (exit, output) = DesktopProcess.Run(Timeout, "--previews", folder, "--data-dir", Path.Combine(_dir, "data"));
        Assert.True(exit == 0, output);

        var catalogue = BattleSandbox.Game.Content.CatalogueBuilder.Build();
        var expected = BattleSandbox.Game.Content.PreviewScene.Subjects(catalogue).Select(e => "preview_" + e.ItemName + ".png").ToHashSet();
        // Everything a player can place has a picture; only the player's tools, which draw nothing, have none.
        Assert.Equal(catalogue.All.Count - 2, expected.Count);
        // Compared as sets, so a missing picture and an unexpected extra file both fail, whatever
        // the order.
        Assert.Equal(expected, Directory.GetFiles(folder).Select(f => Path.GetFileName(f)).ToHashSet());
        foreach (var file in Directory.GetFiles(folder))
        {
            var image = ImageResult.FromMemory(File.ReadAllBytes(file), ColorComponents.RedGreenBlue);
            Assert.Equal((256, 256), (image.Width, image.Height));
            var colours = new HashSet<int>();
            // The same sampling with a step of 31 pixels, about 2,100 of the 65,536 in a picture.
            for (int i = 0; i < image.Data.Length; i += 3 * 31)
                colours.Add(image.Data[i] << 16 | image.Data[i + 1] << 8 | image.Data[i + 2]);
            Assert.True(colours.Count > 8, $"{Path.GetFileName(file)}: only {colours.Count} distinct colours sampled");
        }
    }
}
