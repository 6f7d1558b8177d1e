using BattleSandbox.Engine.Core;

namespace BattleSandbox.Desktop;

/// <summary>
/// A hook for tests of the crash path: with <see cref="Variable"/> set to N, a headless run throws after
/// N frames, from outside any component, as a fault the engine cannot contain would. Only the program's
/// entry reads it, and only for headless runs; unset (as it always is for players) it changes nothing.
/// </summary>
public static class TestCrashHook
{
    public const string Variable = "BATTLESANDBOX_TEST_CRASH_AFTER_FRAMES";

    /// <summary><paramref name="eachFrame"/> as it is, or followed by the crash when the variable asks for one.</summary>
    public static Action<World>? Wrap(Action<World>? eachFrame)
    {
        if (!int.TryParse(Environment.GetEnvironmentVariable(Variable), out int after) || after < 1) return eachFrame;
        int frames = 0;
        return world =>
        {
            eachFrame?.Invoke(world);
            if (++frames >= after) throw new InvalidOperationException($"A crash asked for by {Variable} after {after} frames.");
        };
    }
}
