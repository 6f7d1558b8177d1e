using BattleSandbox.Engine.Core;

namespace BattleSandbox.Engine.Tests;

/// <summary>Small helpers for stepping a bare world.</summary>
internal static class TestWorld
{
    public const float Frame = 1f / 60f;

    public static World Create(int seed = 1) => new(new WorldOptions { Seed = seed });

    public static void RunFrames(this World world, int frames, float dt = Frame)
    {
        for (int i = 0; i < frames; i++) world.Step(dt);
    }

    /// <summary>Steps until the world's scaled clock reaches <paramref name="seconds"/>.</summary>
    public static void RunSeconds(this World world, double seconds, float dt = Frame)
    {
        double end = world.Time.Time + seconds - 1e-9;
        int guard = 0;
        while (world.Time.Time < end && guard++ < 1_000_000) world.Step(dt);
    }
}
