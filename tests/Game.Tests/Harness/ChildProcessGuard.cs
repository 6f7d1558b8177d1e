using System.Diagnostics;

namespace BattleSandbox.Game.Tests.Harness;

/// <summary>
/// Ends a child program and everything it started when the test leaves the guard's scope, passed or
/// failed: an assertion that fails midway must not leave a long run going behind the test.
/// </summary>
internal sealed class ChildProcessGuard(Process process) : IDisposable
{
    public void Dispose() => EndTree(process);

    /// <summary>Ends <paramref name="process"/> and its children unless it has ended already.</summary>
    public static void EndTree(Process process)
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
            // No longer ours to end.
        }
    }
}
