using BattleSandbox.Desktop.Audio;
using BattleSandbox.Desktop.Input;
using BattleSandbox.Desktop.Rendering;
using BattleSandbox.Engine.Core;
using BattleSandbox.Game;
using BattleSandbox.Game.Content;
using Raylib_cs;

namespace BattleSandbox.Desktop;

/// <summary>
/// The desktop window: reads the mouse, wheel, touch points and keys into the engine's touches,
/// steps the world with the real frame time, draws the world and then the interface on top,
/// follows window resizes, and reports focus and quit. The first scene is the game's, or the
/// one named by the hidden <c>--scene NAME</c> flag (the render check scene "RenderCheck" is
/// built in), or the one passed to <see cref="Run(World, ProgramOptions, string, Func{bool}, Catalogue)"/>.
/// </summary>
public static class WindowRunner
{
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;
    public const string Title = "Battle Sandbox";

    /// <summary>Frames a screenshot run draws when no frame count is given.</summary>
    public const int DefaultScreenshotFrames = 5;

    /// <summary>Runs the game; with <paramref name="catalogue"/> the spawn panel shows pictures of the entries' real models.</summary>
    public static int Run(World world, ProgramOptions options, Func<bool>? quitRequested = null, Catalogue? catalogue = null) =>
        Run(world, options, options.Scene ?? GameApp.FirstScene, quitRequested, catalogue);

    public static int Run(World world, ProgramOptions options, string firstScene, Func<bool>? quitRequested = null, Catalogue? catalogue = null)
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
            if (options.InputScript is { } scriptPath) script = InputScript.Load(world.DataFolder!.FileSystem, scriptPath);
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
        var (windowWidth, windowHeight) = options.WindowSize ?? (DefaultWidth, DefaultHeight);
        Raylib.InitWindow(windowWidth, windowHeight, Title);
        DisplayCheck.Release();
        if (!Raylib.IsWindowReady())
        {
            world.Log.Error("Could not open a window (is a display available?).");
            return 1;
        }
        Raylib.SetTargetFPS(60);
        Raylib.SetExitKey(KeyboardKey.Null);
        // Screenshot and scripted runs keep the fixed size, so their pictures repeat.
        bool keepsPlacement = options.Screenshot is null && options.InputScript is null && options.WindowSize is null;
        if (keepsPlacement) RestorePlacement();

        int exit = 0;
        using (var renderer = new SceneRenderer(world))
        using (var fonts = new FontLibrary(world.Log))
        using (var ui = new InterfaceRenderer(world, renderer.Textures, fonts))
        using (var audio = RaylibAudioBackend.Create(world, silent: options.Screenshot is not null))
        {
            var feedback = new CombatFeedbackDrawer(world);
            var overlay = new FrameTimeOverlay(world, renderer.Stats);
            var input = new RaylibInput(world);
            world.Screen.Resize(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
            if (catalogue is not null) SpawnPreviews.Apply(catalogue, world.Log);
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
                overlay.BeginSimulation();
                world.Pacer.RunFrame(screenshotRun || script is not null ? HeadlessRunner.FrameTime : Raylib.GetFrameTime());
                overlay.EndSimulation();
                frame++;

                bool last = frameLimit is { } limit && frame >= limit;
                Raylib.BeginDrawing();
                overlay.BeginDrawing();
                renderer.Draw();
                feedback.Draw();
                ui.Draw();
                overlay.EndDrawing(Raylib.GetFrameTime());
                // Read the picture back before the buffers swap, so it is exactly this frame.
                if (last && options.Screenshot is { } shot) exit = SaveScreenshot(world, shot);
                Raylib.EndDrawing();
                renderer.EndFrame();
                audio.Update();
                if (world.Input.GetKeyDown(Engine.Input.Key.F11)) ToggleFullScreen();
                if (last || quitRequested()) break;
            }
            if (keepsPlacement) SavePlacement(world);
            world.SendApplicationQuit();
        }
        Raylib.CloseWindow();
        return exit;
    }

    // The last windowed size and place, kept while full screen covers them.
    private static WindowPlacement _windowed;

    private static void RestorePlacement()
    {
        _windowed = new WindowPlacement(0, 0, DefaultWidth, DefaultHeight, false);
        if (WindowPlacement.Load(Game.Save.EncryptedPlayerPrefs.Store) is not { } stored) return;
        int monitor = Raylib.GetCurrentMonitor();
        var p = stored.FitTo(Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
        Raylib.SetWindowSize(p.Width, p.Height);
        Raylib.SetWindowPosition(p.X, p.Y);
        _windowed = p with { FullScreen = false };
        if (p.FullScreen) ToggleFullScreen();
    }

    private static void ToggleFullScreen()
    {
        if (!Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode)) _windowed = Current(false);
        Raylib.ToggleBorderlessWindowed();
    }

    private static WindowPlacement Current(bool fullScreen)
    {
        var pos = Raylib.GetWindowPosition();
        return new WindowPlacement((int)pos.X, (int)pos.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), fullScreen);
    }

    private static void SavePlacement(World world)
    {
        bool full = Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
        var placement = full ? _windowed with { FullScreen = true } : Current(false);
        try
        {
            placement.Save(Game.Save.EncryptedPlayerPrefs.Store);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            world.Log.Warning($"Could not keep the window's place: {ex.Message}");
        }
    }

    private static int SaveScreenshot(World world, string path) => ScreenshotFile.Save(world.DataFolder!.FileSystem, path, world.Log) ? 0 : 1;
}
