using BattleSandbox.Engine.Storage;

namespace BattleSandbox.Desktop;

/// <summary>
/// The window's size, place and full-screen switch as the preferences keep them between runs.
/// A stored place that would put the window off the monitor (another monitor, a smaller screen,
/// an edited file) is pulled back onto it, and a size is kept between a usable minimum and the monitor.
/// </summary>
public readonly record struct WindowPlacement(int X, int Y, int Width, int Height, bool FullScreen)
{
    public const string XKey = "WindowX";
    public const string YKey = "WindowY";
    public const string WidthKey = "WindowWidth";
    public const string HeightKey = "WindowHeight";
    public const string FullScreenKey = "WindowFullScreen";

    public const int MinWidth = 640;
    public const int MinHeight = 400;

    /// <summary>The stored placement, or null when none was stored (the window opens where the system puts it).</summary>
    public static WindowPlacement? Load(PreferencesStore store)
    {
        if (!store.HasKey(WidthKey) || !store.HasKey(HeightKey)) return null;
        return new WindowPlacement(store.GetInt(XKey, 0), store.GetInt(YKey, 0),
            store.GetInt(WidthKey, WindowRunner.DefaultWidth), store.GetInt(HeightKey, WindowRunner.DefaultHeight),
            store.GetInt(FullScreenKey, 0) == 1);
    }

    public void Save(PreferencesStore store)
    {
        store.SetInt(XKey, X);
        store.SetInt(YKey, Y);
        store.SetInt(WidthKey, Width);
        store.SetInt(HeightKey, Height);
        store.SetInt(FullScreenKey, FullScreen ? 1 : 0);
        store.Save();
    }

    /// <summary>This placement kept whole on a monitor of the given size (a monitor of 0 × 0 is unknown: sizes only get their minimum).</summary>
    public WindowPlacement FitTo(int monitorWidth, int monitorHeight)
    {
        int w = Math.Max(MinWidth, Width), h = Math.Max(MinHeight, Height);
        if (monitorWidth <= 0 || monitorHeight <= 0) return this with { Width = w, Height = h, X = Math.Max(0, X), Y = Math.Max(0, Y) };
        w = Math.Min(w, Math.Max(MinWidth, monitorWidth));
        h = Math.Min(h, Math.Max(MinHeight, monitorHeight));
        int x = Math.Clamp(X, 0, Math.Max(0, monitorWidth - w));
        int y = Math.Clamp(Y, 0, Math.Max(0, monitorHeight - h));
        return new WindowPlacement(x, y, w, h, FullScreen);
    }
}
