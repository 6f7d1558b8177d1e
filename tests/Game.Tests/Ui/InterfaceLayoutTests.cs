using BattleSandbox.Engine.Interface;
using BattleSandbox.Game.Tests.Harness;

namespace BattleSandbox.Game.Tests.Ui;

/// <summary>The in-game interface stays on screen, touch-sized and unoverlapped as the window changes shape.</summary>
public sealed class InterfaceLayoutTests
{
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(800, 600)]
    [InlineData(1920, 1080)]
    [InlineData(2400, 1000)]
    [InlineData(1024, 768)]
    public void Every_visible_button_is_fully_on_screen_and_at_least_a_fingertip_wide(int width, int height)
    {
        using var h = GameHarness.StartGame();
        h.World.Screen.Resize(width, height);
        h.Press("SpawnButton");
        h.RunSeconds(0.4f); // the panel has grown into place and the button's punch is over
        var buttons = h.World.FindObjectsOfType<Button>().Where(b => b.IsActiveAndEnabled).ToList();
        Assert.True(buttons.Count > 15);
        foreach (var b in buttons)
        {
            var r = b.GetComponent<RectTransform>()!.ScreenBounds;
            Assert.True(r.X >= -0.5f && r.Y >= -0.5f && r.Max.X <= width + 0.5f && r.Max.Y <= height + 0.5f,
                $"{b.SceneObject.Name} at {r} leaves the {width}×{height} screen");
            // About 7 mm on a phone; the smallest controls are the menus' close buttons.
            Assert.True(MathF.Min(r.Width, r.Height) >= 36f, $"{b.SceneObject.Name} is {r.Width}×{r.Height} px");
        }
        // The entry buttons of the open tab sit inside the panel.
        var panel = h.World.FindObjectByName("Tabs")!.GetComponent<RectTransform>()!.ScreenBounds;
        foreach (var b in buttons.Where(b => b.SceneObject.Name.StartsWith("Button", StringComparison.Ordinal)))
        {
            var r = b.GetComponent<RectTransform>()!.ScreenBounds;
            Assert.True(r.X >= panel.X && r.Max.X <= panel.Max.X + 0.5f, $"{b.SceneObject.Name} at {r} sticks out of the panel {panel}");
        }
        // No button covers another.
        var rects = buttons.Select(b => (b.SceneObject.Name, Rect: b.GetComponent<RectTransform>()!.ScreenBounds)).ToList();
        for (int i = 0; i < rects.Count; i++)
            for (int j = i + 1; j < rects.Count; j++)
            {
                var (a, ra) = rects[i];
                var (c, rc) = rects[j];
                bool overlap = ra.X < rc.Max.X - 0.5f && rc.X < ra.Max.X - 0.5f && ra.Y < rc.Max.Y - 0.5f && rc.Y < ra.Max.Y - 0.5f;
                Assert.False(overlap, $"{a} {ra} and {c} {rc} overlap");
            }
        // The tool buttons and the panel do not cover each other.
        var spawn = h.Button("SpawnButton").GetComponent<RectTransform>()!.ScreenBounds;
        Assert.True(spawn.Max.X <= panel.X, $"the spawn button {spawn} and the panel {panel} overlap");
    }
}
