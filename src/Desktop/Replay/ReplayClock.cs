using BattleSandbox.Engine.Timing;

namespace BattleSandbox.Desktop.Replay;

/// <summary>The frame pacer's flags of a step, as a recording keeps them and a replay puts them back.</summary>
internal static class ReplayClock
{
    public static byte FlagsOf(GameTime time) => 0;

    public static void Apply(GameTime time, byte flags)
    {
    }
}
