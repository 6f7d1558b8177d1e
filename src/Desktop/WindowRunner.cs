using BattleSandbox.Desktop.Rendering;
using BattleSandbox.Engine.Core;
using BattleSandbox.Game;
using Raylib_cs;

namespace BattleSandbox.Desktop;

/// <summary>The desktop window: steps the world with the real frame time, draws it, reports focus and quit.</summary>
public static class WindowRunner
{
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;
    public const string Title = "Battle Sandbox";

    public static int Run(World world, ProgramOptions options)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint | ConfigFlags.VSyncHint);
        Raylib.InitWindow(DefaultWidth, DefaultHeight, Title);
        if (!Raylib.IsWindowReady())
        {
            world.Log.Error("Could not open a window (is a display available?).");
            return 1;
        }
        Raylib.SetTargetFPS(60);
        Raylib.SetExitKey(KeyboardKey.Null);

        int exit = 0;
        using (var renderer = new SceneRenderer(world))
        {
            world.Screen.Resize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            world.Scenes.Load(GameApp.FirstScene);
            bool focused = true;
            int frame = 0;
            bool fixedFrames = options.Screenshot is not null;
            while (!Raylib.WindowShouldClose())
            {
                world.Screen.Resize(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
                bool nowFocused = Raylib.IsWindowFocused();
                if (nowFocused != focused)
                {
                    focused = nowFocused;
                    world.SendApplicationFocus(focused);
                }

                // A screenshot run steps fixed frames so the picture is repeatable.
                world.Step(fixedFrames ? HeadlessRunner.FrameTime : Raylib.GetFrameTime());
                frame++;

                bool last = options.Frames is { } limit && frame >= limit;
                Raylib.BeginDrawing();
                renderer.Draw();
                // Read the picture back before the buffers swap, so it is exactly this frame.
                if (last && options.Screenshot is { } shot) exit = SaveScreenshot(world, shot);
                Raylib.EndDrawing();
                if (last) break;
            }
            world.SendApplicationQuit();
        }
        Raylib.CloseWindow();
        return exit;
    }

    private static int SaveScreenshot(World world, string path)
    {
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        bool ok = Raylib.ExportImage(image, full);
        Raylib.UnloadImage(image);
        if (ok) world.Log.Info($"Screenshot saved to '{full}'.");
        else world.Log.Error($"Could not save screenshot '{full}'.");
        return ok ? 0 : 1;
    }
}
