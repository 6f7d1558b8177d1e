using BattleSandbox.Engine.Core;
using BattleSandbox.Engine.Storage;

namespace BattleSandbox.Desktop.Rendering;

/// <summary>
/// Renders the main camera once off-screen, a few frames in, and writes the picture to the data
/// folder as <see cref="FileName"/>: the render check of the engine's camera-to-picture path.
/// </summary>
public sealed class RenderCheckCapture : Component
{
    public const string FileName = "render-check-capture.png";

    [Authored] public int AtFrame = 3;
    [Authored] public int Width = 320;
    [Authored] public int Height = 180;

    private int _frames;

    protected internal override void Update()
    {
        if (++_frames != AtFrame) return;
        var camera = World.Cameras.Main;
        var folder = World.DataFolder;
        if (camera is null || folder is null) return;
        var picture = camera.RenderToTexture(Width, Height);
        if (picture is null)
        {
            World.Log.Warning("No drawing backend: the capture is skipped.");
            return;
        }
        try
        {
            AtomicFile.WriteAllBytes(folder.FileSystem, folder.File(FileName), picture.EncodeToPng());
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            World.Log.Error($"The capture could not be written ({ex.Message}).");
        }
    }
}
