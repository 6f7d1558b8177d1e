using System.Numerics;
using BattleSandbox.Engine.Interface;
using BattleSandbox.Game.Tests.Harness;

namespace BattleSandbox.Game.Tests.Window;

/// <summary>A portrait window: the picture is the size asked for and the tools stand where the portrait layout puts them.</summary>
public sealed class PortraitWindowTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("battlesandbox-portrait-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [WindowFact]
    public void A_480_by_720_window_shows_the_spawn_button_and_move_beside_it_where_the_layout_says()
    {
        var png = Path.Combine(_dir, "portrait.png");
        var (exit, output) = DesktopProcess.Run(TimeSpan.FromSeconds(120),
            "--window", "480x720", "--frames", "10", "--screenshot", png, "--data-dir", Path.Combine(_dir, "data"));
        Assert.True(exit == 0, $"the program exited with {exit}:\n{output}");
        var picture = new Picture(png);
        Assert.Equal((480, 720), (picture.Width, picture.Height));

        using var h = GameHarness.StartGame();
        h.World.Screen.Resize(480, 720);
        h.RunFrames(2);
        UiRect Bounds(string name) => h.World.FindObjectByName(name)!.GetComponent<RectTransform>()!.ScreenBounds;
        var spawn = Bounds("SpawnButton");
        var move = Bounds("NavigateButton");
        Assert.True(move.X > spawn.Max.X && MathF.Abs(move.Center.Y - spawn.Center.Y) < 1f, $"Move {move} stands beside Spawn {spawn}");

        // The Move tool is on at the start: Move is lit blue, Spawn a muted green.
        var blue = picture.Sample(new Vector2(move.X + 10f, move.Center.Y));
        Assert.True(blue.Z > blue.X + 0.3f, $"the Move button should be lit blue, found {blue}");
        var green = picture.Sample(new Vector2(spawn.X + 10f, spawn.Center.Y));
        Assert.True(green.Y > green.X + 0.1f && green.Y > green.Z, $"the Spawn button should be green, found {green}");
    }
}
