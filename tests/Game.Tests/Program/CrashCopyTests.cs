/*
 * Starts the built desktop program as a child process, makes it crash through an environment
 * variable, then gives the file it leaves behind to a second child. Run launches either child and
 * returns its exit code with both output streams joined. The two temporary folders keep crashed
 * and restored data apart, so the second start can find its world only in the copied file.
 */
using System.Diagnostics;
using BattleSandbox.Desktop;
using BattleSandbox.Game.Core;
using BattleSandbox.Game.Save;
using BattleSandbox.Game.Tests.Harness;

namespace BattleSandbox.Game.Tests.Program;

/// <summary>The real program crashing: what it leaves behind is a world the next start can load.</summary>
public sealed class CrashCopyTests : IDisposable
{
    private readonly TempDataFolder _crashed = new();
    private readonly TempDataFolder _restored = new();

    public void Dispose()
    {
        _crashed.Dispose();
        _restored.Dispose();
    }

    private static (int Exit, string Output) Run(string? crashAfter, params string[] args)
    {
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        info.ArgumentList.Add(typeof(WindowRunner).Assembly.Location);
        foreach (var a in args) info.ArgumentList.Add(a);
        // Null removes the variable, so a value inherited from the test run's own environment
        // cannot crash the second start.
        if (crashAfter is null) info.Environment.Remove(TestCrashHook.Variable);
        else info.Environment[TestCrashHook.Variable] = crashAfter;
        using var process = Process.Start(info)!;
        // Disposed before the process, in reverse order of declaration, so a failed assertion
        // below still ends the child.
        using var guard = new ChildProcessGuard(process);
        // Both pipes are read while the child runs; a full pipe would block its writes and it
        // would not exit.
        var stderr = process.StandardError.ReadToEndAsync();
        var stdout = process.StandardOutput.ReadToEndAsync();
        Assert.True(process.WaitForExit(TimeSpan.FromMinutes(2)), "the program did not end");
        return (process.ExitCode, stdout.Result + stderr.Result);
    }

    [Fact]
    public void A_run_that_crashes_exits_1_and_its_emergency_copy_loads_as_the_world_in_the_next_start()
    {
        var (exit, output) = Run("40", "--headless", "--frames", "100000", "--data-dir", _crashed.Path);

        Assert.True(exit == 1, output);
        Assert.Contains("The game stopped on an unexpected error", output);
        var copy = _crashed.File(GameManager.WorldFileName + SaveManager.EmergencySuffix);
        Assert.Contains($"The world as it stood was written to '{copy}'.", output);
        Assert.True(SaveDataJson.TryParse(EncryptionManager.Decrypt(File.ReadAllText(copy)), out var data, out var problem), problem);
        Assert.NotEmpty(data.SavedObjects);

        // Under the ordinary world file name the copy is loaded as any saved world would be.
        File.Copy(copy, _restored.File(GameManager.WorldFileName));
        var next = Run(null, "--headless", "--frames", "1", "--data-dir", _restored.Path);
        Assert.True(next.Exit == 0, next.Output);
        Assert.Contains($"World loaded: {data.SavedObjects.Count} records.", next.Output);
        Assert.DoesNotContain("[error]", next.Output);
    }
}
