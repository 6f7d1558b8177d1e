using BattleSandbox.Desktop;
using BattleSandbox.Engine.Storage;
using BattleSandbox.Game.Tests.Harness;

namespace BattleSandbox.Game.Tests.Window;

/// <summary>The window's size and place kept in the preferences, and pulled back onto the monitor when they no longer fit.</summary>
public sealed class WindowPlacementTests
{
    [Fact]
    public void A_placement_survives_the_preferences_file_and_none_is_read_before_one_was_kept()
    {
        using var folder = new TempDataFolder();
        var store = new PreferencesStore(new DataFolder(folder.Path));
        Assert.Null(WindowPlacement.Load(store));
        new WindowPlacement(120, 80, 1500, 900, true).Save(store);
        var again = new PreferencesStore(new DataFolder(folder.Path));
        Assert.Equal(new WindowPlacement(120, 80, 1500, 900, true), WindowPlacement.Load(again));
    }

    [Theory]
    [InlineData(100, 50, 1280, 720, 1920, 1080, 100, 50, 1280, 720)]     // fits: unchanged
    [InlineData(3000, 2000, 1280, 720, 1920, 1080, 640, 360, 1280, 720)] // off the monitor: pulled back to its edge
    [InlineData(-500, -40, 1280, 720, 1920, 1080, 0, 0, 1280, 720)]
    [InlineData(0, 0, 4000, 3000, 1920, 1080, 0, 0, 1920, 1080)]       // larger than the monitor: the monitor's size
    [InlineData(10, 10, 20, 5, 1920, 1080, 10, 10, 640, 400)]          // too small to use: the minimum
    [InlineData(-5, 10, 800, 600, 0, 0, 0, 10, 800, 600)]              // the monitor unknown: sizes and places only made sane
    public void A_stored_placement_is_kept_on_the_monitor(int x, int y, int w, int h, int mw, int mh, int ex, int ey, int ew, int eh)
    {
        var fitted = new WindowPlacement(x, y, w, h, false).FitTo(mw, mh);
        Assert.Equal(new WindowPlacement(ex, ey, ew, eh, false), fitted);
    }
}
