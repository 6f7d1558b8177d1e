using System.Runtime.InteropServices;
using Raylib_cs;

namespace BattleSandbox.Desktop.Rendering;

/// <summary>
/// Hands what is drawn so far to GL's own threads without waiting for it. Software GL fills pixels only
/// once a frame's commands are handed over (at the buffer swap, or when the target changes); handed over
/// after the solid shapes, the ground and the shapes are filled while this thread prepares the rest, not
/// after. raylib has no call for it, so it is GL's own, where the library can be found (else nothing).
/// </summary>
internal static class GlFlush
{
    private static bool _missing = !OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD();

    public static void Now()
    {
        Rlgl.DrawRenderBatchActive();
        if (_missing) return;
        try
        {
            glFlush();
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            _missing = true;
        }
    }

    [DllImport("libGL.so.1")]
    private static extern void glFlush();
}
