using BattleSandbox.Engine.Logging;
using BattleSandbox.Engine.Rendering;
using BattleSandbox.Engine.Storage;
using Raylib_cs;

namespace BattleSandbox.Desktop;

/// <summary>
/// What the window has drawn so far this frame, as a PNG written whole through the file system (a
/// failed write leaves an older picture there untouched, and no half-written file).
/// </summary>
public static class ScreenshotFile
{
    /// <summary>Saves the screen to <paramref name="path"/> (its folder made when missing); false, with one logged line, when it could not.</summary>
    public static bool Save(IFileSystem fs, string path, Log log)
    {
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        byte[] png;
        try
        {
            png = Encode(image);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
        return Write(fs, path, png, log);
    }

    /// <summary>Writes an encoded picture whole to <paramref name="path"/>; false, with one logged line naming it and the reason, when it could not.</summary>
    public static bool Write(IFileSystem fs, string path, byte[] png, Log log)
    {
        string full = path;
        try
        {
            full = Path.GetFullPath(path);
            AtomicFile.WriteAllBytes(fs, full, png);
        }
        catch (FolderNotSyncedException ex)
        {
            log.Warning($"Screenshot saved to '{full}', but {ex.Message}");
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            log.Error($"Could not save screenshot '{full}': {ex.Message}");
            return false;
        }
        log.Info($"Screenshot saved to '{full}'.");
        return true;
    }

    private static unsafe byte[] Encode(Image image)
    {
        // The screen is read as 8-bit RGBA, rows from the top; anything else is converted first.
        if (image.Format != PixelFormat.UncompressedR8G8B8A8) Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        return PngEncoder.Encode(image.Width, image.Height, new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 4));
    }
}
