using BattleSandbox.Engine.Logging;
using BattleSandbox.Engine.Storage;

namespace BattleSandbox.Engine.Core;

/// <summary>What a world is made from: the data folder, the random seed, the screen size.</summary>
public sealed class WorldOptions
{
    /// <summary>Where saves and preferences live; null keeps everything in memory.</summary>
    public DataFolder? DataFolder { get; init; }

    public int Seed { get; init; } = 12345;

    public int ScreenWidth { get; init; } = 1280;
    public int ScreenHeight { get; init; } = 720;

    /// <summary>Threads the frame's heavy loops share (0: one per core; 1: all on the calling thread).</summary>
    public int Threads { get; init; }

    /// <summary>An existing log to write to; the world makes its own otherwise.</summary>
    public Log? Log { get; init; }
}
