using BattleSandbox.Desktop.Rendering;
using BattleSandbox.Engine.Core;
using BattleSandbox.Engine.Logging;
using BattleSandbox.Game.Content;
using BattleSandbox.Game.Services;
using Raylib_cs;

namespace BattleSandbox.Desktop;

/// <summary>
/// <c>--previews DIR</c>: opens a hidden window for drawing, runs the picture studio (one subject
/// every 0.5 s of game time, stepped as fast as the machine goes) and writes <c>preview_NAME.png</c>
/// for every catalogue entry with a model into DIR, made when missing. Exit code 0 when every
/// picture was written. Files go through the data folder's file system; what goes wrong is logged
/// (the log is also the error stream), one line each.
/// </summary>
public static class PreviewRunner
{
    public static int Run(World world, Catalogue catalogue, string folder)
    {
        string full;
        try
        {
            full = Path.GetFullPath(folder);
            world.DataFolder!.FileSystem.CreateDirectory(full);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            world.Log.Error($"Cannot use the folder '{folder}' for previews: {ex.Message}");
            return 1;
        }

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(PreviewScene.PictureSize, PreviewScene.PictureSize, WindowRunner.Title);
        if (!Raylib.IsWindowReady())
        {
            world.Log.Error("Could not open a window (is a display available?).");
            return 1;
        }

        int expected = PreviewScene.Subjects(catalogue).Count;
        int written = 0;
        using (new SceneRenderer(world))
        {
            world.Screen.Resize(PreviewScene.PictureSize, PreviewScene.PictureSize);
            PreviewScene.Register(world, catalogue, full);
            world.Scenes.Load(PreviewScene.Name);
            var tool = world.FindObjectsOfType<MakeScreenShotsPreview>().FirstOrDefault();
            // 2 s before the first subject, 0.5 s each, a second to spare.
            int limit = (int)((3f + 0.5f * (expected + 1)) / HeadlessRunner.FrameTime);
            for (int frame = 0; frame < limit && tool is { IsFinished: false }; frame++)
            {
                world.Step(HeadlessRunner.FrameTime);
                if (frame % 30 == 0)
                {
                    // Keep the window's events flowing while nothing is shown.
                    Raylib.BeginDrawing();
                    Raylib.EndDrawing();
                }
            }
            written = tool?.Written ?? 0;
        }
        Raylib.CloseWindow();
        world.Log.Write(written == expected ? LogLevel.Info : LogLevel.Error, $"Previews: {written} of {expected} pictures written to '{full}'.");
        return written == expected ? 0 : 1;
    }
}
