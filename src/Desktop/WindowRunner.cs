using BattleSandbox.Desktop.Audio;
using BattleSandbox.Desktop.Input;
using BattleSandbox.Desktop.Rendering;
using BattleSandbox.Engine.Core;
using BattleSandbox.Game;
using Raylib_cs;

namespace BattleSandbox.Desktop;

/// <summary>
/// The desktop window: reads the mouse, wheel, touch points and keys into the engine's touches,
/// steps the world with the real frame time, draws the world and then the interface on top,
/// follows window resizes, and reports focus and quit. The first scene is the game's, or the
/// one named by the hidden <c>--scene NAME</c> flag (the render check scene "RenderCheck" is
/// built in), or the one passed to <see cref="Run(World, ProgramOptions, string)"/>.
/// </summary>
public static class WindowRunner
{
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;
    public const string Title = "Battle Sandbox";

    /// <summary>Frames a screenshot run draws when no frame count is given.</summary>
    public const int DefaultScreenshotFrames = 5;

    public static int Run(World world, ProgramOptions options, Func<bool>? quitRequested = null) =>
        Run(world, options, options.Scene ?? GameApp.FirstScene, quitRequested);

    public static int Run(World world, ProgramOptions options, string firstScene, Func<bool>? quitRequested = null)
    {
        quitRequested ??= static () => false;
        if (firstScene == RenderCheckScene.Name && !world.Scenes.Exists(firstScene)) RenderCheckScene.Register(world);
        if (!world.Scenes.Exists(firstScene))
        {
            world.Log.Error($"Scene '{firstScene}' is not registered.");
            return 2;
        }

        InputScript? script = null;
        try
        {
            if (options.InputScript is { } scriptPath) script = InputScript.Load(scriptPath);
        }
        catch (FormatException ex)
        {
            world.Log.Error($"Input script: {ex.Message}");
            return 2;
        }
        if (DisplayCheck.WhyNoDisplay() is { } why)
        {
            world.Log.Error($"Could not open a window: {why}.");
            return 1;
        }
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
        using (var fonts = new FontLibrary(world.Log))
        using (var ui = new InterfaceRenderer(world, renderer.Textures, fonts))
        using (var audio = RaylibAudioBackend.Create(world, silent: options.Screenshot is not null))
        {
            var feedback = new CombatFeedbackDrawer(world);
            var input = new RaylibInput(world);
            world.Screen.Resize(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
            world.Scenes.Load(firstScene);
            var appState = new AppStateReporter(world);
            int frame = 0;
            bool screenshotRun = options.Screenshot is not null;
            int? frameLimit = options.Frames ?? (screenshotRun ? DefaultScreenshotFrames : null);
            while (!Raylib.WindowShouldClose())
            {
                world.Screen.Resize(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
                appState.Update(Raylib.IsWindowFocused(), Raylib.IsWindowMinimized());

                // A screenshot run ignores the pointer and steps fixed frames, so the picture is repeatable;
                // a scripted run plays its file instead of the real mouse.
                if (script is not null) script.Feed(world, frame + 1);
                else if (!screenshotRun) input.Poll();
                world.Pacer.RunFrame(screenshotRun || script is not null ? HeadlessRunner.FrameTime : Raylib.GetFrameTime());
                frame++;

                bool last = frameLimit is { } limit && frame >= limit;
                Raylib.BeginDrawing();
                renderer.Draw();
                feedback.Draw();
                ui.Draw();
                // Read the picture back before the buffers swap, so it is exactly this frame.
                if (last && options.Screenshot is { } shot) exit = SaveScreenshot(world, shot);
                Raylib.EndDrawing();
                renderer.EndFrame();
                audio.Update();
                if (last || quitRequested()) break;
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
