using BattleSandbox.Engine.Timing;

namespace BattleSandbox.Desktop.Replay;

/// <summary>The frame pacer's flags of a step, as a recording keeps them and a replay puts them back.</summary>
internal static class ReplayClock
{
    public static byte FlagsOf(GameTime time) =>
        (byte)((time.IsHeld ? ReplayFrame.Held : 0) | (time.IsCatchUpStep ? ReplayFrame.CatchUp : 0));

    public static void Apply(GameTime time, byte flags)
    {
        time.IsHeld = (flags & ReplayFrame.Held) != 0;
        time.IsCatchUpStep = (flags & ReplayFrame.CatchUp) != 0;
    }
}
