namespace BattleSandbox.Desktop.Replay;

/// <summary>
/// One recorded world step: its frame time, the frame pacer's flags for it, and its events
/// (<see cref="EventCount"/> of <see cref="Replay.Events"/> from <see cref="FirstEvent"/>), fed before it.
/// </summary>
public readonly record struct ReplayFrame(float DeltaTime, byte Flags, int FirstEvent, int EventCount)
{
    /// <summary>The pacer held this frame (paused, or between two steps of a slow speed).</summary>
    public const byte Held = 1;

    /// <summary>A second or later step of one drawn frame (a fast speed).</summary>
    public const byte CatchUp = 2;
}
