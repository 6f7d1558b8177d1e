/*
 * Starts the program's assembly through dotnet and waits up to two minutes for it to end. Run
 * wraps it in a virtual display only if the caller wants a window, DISPLAY is empty and XvfbRun
 * finds the wrapper; otherwise dotnet is started directly. CanOpenWindow rests on the same two
 * checks, so a caller can ask beforehand.
 */
using System.Diagnostics;

namespace BattleSandbox.Game.Tests.Program;

/// <summary>Runs the real desktop program as a child process, under a virtual display when needed.</summary>
internal static class DesktopProcess
{
    public sealed record Result(int ExitCode, string StdErr);

    private static string ProgramDll => typeof(BattleSandbox.Desktop.Program).Assembly.Location;

    /// <summary>True when a window can be opened: a display is set, or xvfb-run can make one.</summary>
    public static bool CanOpenWindow => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) || XvfbRun is not null;

    private static string? XvfbRun =>
        new[] { "/usr/bin/xvfb-run", "/usr/local/bin/xvfb-run" }.FirstOrDefault(File.Exists);

    public static Result Run(bool window, params string[] args)
    {
        var psi = new ProcessStartInfo { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        if (window && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && XvfbRun is { } xvfb)
        {
            psi.FileName = xvfb;
            // With -a the wrapper picks a free display number, so parallel runs do not collide.
            // The command to wrap comes last, and its arguments follow below.
            foreach (var a in new[] { "-a", "-s", "-screen 0 1280x720x24", "dotnet" }) psi.ArgumentList.Add(a);
        }
        else
        {
            psi.FileName = "dotnet";
        }
        psi.ArgumentList.Add(ProgramDll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["LIBGL_ALWAYS_SOFTWARE"] = "1";

        using var process = Process.Start(psi)!;
        var stderr = process.StandardError.ReadToEndAsync();
        // Read and dropped, only so that a full pipe cannot stall the child.
        _ = process.StandardOutput.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromMinutes(2)))
        {
            // Under the wrapper the program is a descendant, so killing just the started process
            // could leave it running.
            process.Kill(entireProcessTree: true);
            throw new TimeoutException("the program did not finish within two minutes");
        }
        return new Result(process.ExitCode, stderr.Result);
    }
}
