using System.Diagnostics;
using BattleSandbox.Desktop;

namespace BattleSandbox.Game.Tests.Window;

/// <summary>Runs the desktop program in a real window: on the display there is, else under a virtual one (xvfb-run).</summary>
internal static class DesktopProcess
{
    public static bool HasDisplay => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    public static string? XvfbRun => FindOnPath("xvfb-run");

    public static bool CanShowWindow => HasDisplay || XvfbRun is not null;

    public static (int ExitCode, string Output) Run(TimeSpan timeout, params string[] args) => Start(window: true, timeout, args);

    /// <summary>Runs the program without any display (headless runs and bad flags need none).</summary>
    public static (int ExitCode, string Output) RunWithoutDisplay(TimeSpan timeout, params string[] args) => Start(window: false, timeout, args);

    /// <summary>
    /// Runs the program; <paramref name="whileRunning"/> gets the running child first. However the run ends
    /// (a timeout, a failure in the hook, the test host going away), no child is left running behind it.
    /// </summary>
    internal static (int ExitCode, string Output) Start(bool window, TimeSpan timeout, string[] args, Action<Process>? whileRunning = null)
    {
        var program = typeof(WindowRunner).Assembly.Location;
        bool wrap = window && !HasDisplay;
        var info = !wrap
            ? new ProcessStartInfo("dotnet")
            : new ProcessStartInfo(XvfbRun ?? throw new InvalidOperationException("No display and no xvfb-run."));
        if (wrap)
        {
            info.ArgumentList.Add("-a");
            info.ArgumentList.Add("-s");
            info.ArgumentList.Add("-screen 0 1280x720x24");
            info.ArgumentList.Add("dotnet");
        }
        info.ArgumentList.Add(program);
        foreach (var a in args) info.ArgumentList.Add(a);
        info.RedirectStandardOutput = true;
        info.RedirectStandardError = true;
        info.UseShellExecute = false;

        using var process = Process.Start(info) ?? throw new InvalidOperationException("Could not start the desktop program.");
        lock (Running) Running.Add(process);
        try
        {
            var stdout = process.StandardOutput.ReadToEndAsync();
            var stderr = process.StandardError.ReadToEndAsync();
            whileRunning?.Invoke(process);
            if (!process.WaitForExit(timeout))
                throw new TimeoutException($"The desktop program did not finish within {timeout.TotalSeconds} s.");
            return (process.ExitCode, stdout.Result + stderr.Result);
        }
        finally
        {
            lock (Running) Running.Remove(process);
            KillTree(process);
        }
    }

    // Children still running when the test host leaves (a run cancelled midway) go with it.
    private static readonly HashSet<Process> Running = CreateRunningSet();

    private static HashSet<Process> CreateRunningSet()
    {
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            lock (Running)
                foreach (var process in Running) KillTree(process);
        };
        return new HashSet<Process>();
    }

    private static void KillTree(Process process)
    {
        try
        {
            if (!process.HasExited) process.Kill(entireProcessTree: true);
        }
        catch (InvalidOperationException)
        {
            // It ended by itself in the meantime.
        }
        catch (System.ComponentModel.Win32Exception)
        {
            // Not ours to end any more; nothing else to do.
        }
    }

    private static string? FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            if (dir.Length == 0) continue;
            var candidate = Path.Combine(dir, name);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }
}
