namespace BattleSandbox.Game.Tests.Window;

/// <summary>A test that needs a real window; skipped only where no display can be had (no DISPLAY and no xvfb-run).</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (!DesktopProcess.CanShowWindow) Skip = "No display: DISPLAY is not set and xvfb-run is not installed.";
    }
}
