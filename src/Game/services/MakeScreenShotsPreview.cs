using BattleSandbox.Engine.Core;
using BattleSandbox.Engine.Logging;
using BattleSandbox.Engine.Rendering;
using BattleSandbox.Engine.Storage;

namespace BattleSandbox.Game.Services;

/// <summary>
/// A content tool: shows its subjects one at a time, every 0.5 s after the first 2 s, and saves a
/// PNG of the main camera's view of each as <c>preview_NAME.png</c> in <see cref="_Folder"/>
/// (created when missing), leaving every subject inactive at the end.
/// </summary>
public sealed class MakeScreenShotsPreview : Component
{
    public const string FilePrefix = "preview_";

    /// <summary>The subjects, photographed in this order.</summary>
    [Authored] public List<SceneObject> Dragons = new();

    /// <summary>Where the pictures go.</summary>
    [Authored] internal string _Folder = "Preview";

    private int _currentDragon;

    /// <summary>True once the last subject has been photographed and the run has stopped.</summary>
    public bool IsFinished { get; private set; }

    /// <summary>Pictures written so far.</summary>
    public int Written { get; private set; }

    protected override void Start() => InvokeRepeating(nameof(StartScreenshots), 2f, 0.5f);

    public void StartScreenshots()
    {
        foreach (var dragon in Dragons) dragon.SetActive(false);
        if (_currentDragon >= Dragons.Count)
        {
            CancelInvoke(nameof(StartScreenshots));
            IsFinished = true;
            return;
        }
        Dragons[_currentDragon].SetActive(true);
        Invoke(nameof(DelaySaveScreen), 0.1f);
    }

    public void DelaySaveScreen()
    {
        if (_currentDragon >= Dragons.Count) return;
        var file = Path.Combine(_Folder, FilePrefix + Dragons[_currentDragon].Name + ".png");
        if (SaveScreenshotToFile(World, file) is not null) Written++;
        _currentDragon++;
    }

    /// <summary>Renders the main camera once, at its pixel size, into a picture; null without a drawing backend (headless).</summary>
    public static Texture2D? Screenshot(Engine.Core.World world)
    {
        var camera = world.Cameras.Main;
        if (camera is null) return null;
        return camera.RenderToTexture(camera.PixelWidth, camera.PixelHeight);
    }

    /// <summary>
    /// <see cref="Screenshot"/>, written as PNG to <paramref name="fileName"/> (replacing it, its folder made
    /// when missing) through the world's file system. Returns the picture, or null when there was none or it
    /// could not be written (logged).
    /// </summary>
    public static Texture2D? SaveScreenshotToFile(Engine.Core.World world, string fileName)
    {
        if (world.DataFolder?.FileSystem is not { } fs)
        {
            world.Log.Once(nameof(MakeScreenShotsPreview) + ".files", LogLevel.Warning, "Preview pictures need a data folder's file system to write through; none was written.");
            return null;
        }
        var picture = Screenshot(world);
        if (picture is null)
        {
            world.Log.Once(nameof(MakeScreenShotsPreview), LogLevel.Warning, "Preview pictures need a window to draw in; none was written.");
            return null;
        }
        try
        {
            AtomicFile.WriteAllBytes(fs, fileName, picture.EncodeToPng());
            return picture;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            world.Log.Warning($"Could not write the preview picture '{fileName}': {ex.Message}");
            return null;
        }
    }
}
