using BattleSandbox.Engine.Core;
using BattleSandbox.Game;

namespace BattleSandbox.Desktop;

/// <summary>Runs the game without a window: a fixed number of 1/60 s frames, then a clean quit.</summary>
public static class HeadlessRunner
{
    public const float FrameTime = 1f / 60f;

    public static int Run(World world, int frames)
    {
        world.Scenes.Load(GameApp.FirstScene);
        for (int i = 0; i < frames; i++) world.Step(FrameTime);
        world.SendApplicationQuit();
        world.Log.Info($"Headless run finished after {frames} frames ({world.Objects.Count} objects).");
        return 0;
    }
}
