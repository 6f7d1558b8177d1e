using BattleSandbox.Engine.Core;
using BattleSandbox.Game;

namespace BattleSandbox.Desktop;

/// <summary>Runs the game without a window: a fixed number of 1/60 s frames, then a clean quit.</summary>
public static class HeadlessRunner
{
    public const float FrameTime = 1f / 60f;

    public static int Run(World world, int frames, Func<bool>? quitRequested = null, Action<World>? eachFrame = null)
    {
        quitRequested ??= static () => false;
        world.Scenes.Load(GameApp.FirstScene);
        int done = 0;
        for (; done < frames && !quitRequested(); done++)
        {
            world.Step(FrameTime);
            eachFrame?.Invoke(world);
        }
        world.SendApplicationQuit();
        world.Log.Info($"Headless run finished after {done} frames ({world.Objects.Count} objects).");
        return 0;
    }
}
