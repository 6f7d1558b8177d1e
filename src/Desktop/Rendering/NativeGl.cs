using System.Runtime.InteropServices;
using Raylib_cs;

namespace BattleSandbox.Desktop.Rendering;

/// <summary>
/// The few GL calls raylib has no call for, made to GL itself where its library can be found (on Linux);
/// elsewhere, or when it cannot be loaded, each falls back to raylib's nearest.
/// </summary>
internal static class NativeGl
{
    private const uint DepthBufferBit = 0x00000100;
    private static bool _missing = !OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD();

    /// <summary>
    /// Hands what is drawn so far to GL's own threads without waiting for it. Software GL fills pixels
    /// only once a frame's commands are handed over (at the buffer swap, or when the target changes);
    /// handed over after the solid shapes, those are filled while this thread prepares the rest.
    /// </summary>
    public static void Flush()
    {
        Rlgl.DrawRenderBatchActive();
        if (!_missing) Call(static () => glFlush());
    }

    /// <summary>
    /// Waits until GL has filled every pixel drawn so far, so a timing taken next includes that work;
    /// without GL's own call, only what raylib still holds is handed over.
    /// </summary>
    public static void Finish()
    {
        Rlgl.DrawRenderBatchActive();
        if (!_missing) Call(static () => glFinish());
    }

    /// <summary>
    /// Clears only the depth of the target: where the ground covers every pixel, clearing the colour first
    /// would fill the screen once more for nothing. Without GL's own call, both are cleared.
    /// </summary>
    public static void ClearDepth(Color fallback)
    {
        Rlgl.DrawRenderBatchActive();
        if (_missing || !Call(static () => glClear(DepthBufferBit))) Raylib.ClearBackground(fallback);
    }

    private static bool Call(Action call)
    {
        try
        {
            call();
            return true;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            _missing = true;
            return false;
        }
    }

    [DllImport("libGL.so.1")]
    private static extern void glFlush();

    [DllImport("libGL.so.1")]
    private static extern void glFinish();

    [DllImport("libGL.so.1")]
    private static extern void glClear(uint mask);
}
