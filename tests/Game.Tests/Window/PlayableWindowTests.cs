/*
 * Plays one mouse script, PlayableScript.Text, in two ways. The headless test feeds it to the game
 * and counts the mobs placed, then runs on until one has lost health. The window test hands the
 * same text to the desktop program as a file and examines the screenshot of the last frame. To
 * know where to look, it lays the interface out in a second, headless game and uses those bounds
 * as picture coordinates.
 */
using System.Numerics;
using BattleSandbox.Desktop.Input;
using BattleSandbox.Engine.Interface;
using BattleSandbox.Game.Mobs;
using BattleSandbox.Game.Spawn;
using BattleSandbox.Game.Tests.Harness;

namespace BattleSandbox.Game.Tests.Window;

/// <summary>The real program in a real window, driven by scripted mouse input as a player would drive it.</summary>
public sealed class PlayableWindowTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("battlesandbox-playable-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// Blue must lead red by 0.35 with green held in the middle: (0.2, 0.5, 0.9) counts, while
    /// white and cyan do not.
    /// </summary>
    private static bool Blue(Vector3 c) => c.Z > 0.7f && c.Z > c.X + 0.35f && c.Y is > 0.3f and < 0.8f;
    private static bool Red(Vector3 c) => c.X > 0.7f && c.Y < 0.4f && c.Z < 0.4f;
    private static bool Light(Vector3 c) => c.X > 0.85f && c.Y > 0.85f && c.Z > 0.85f;
    private static bool Dark(Vector3 c) => c.X < 0.25f && c.Y < 0.25f && c.Z < 0.3f;

    [Fact]
    public void The_same_mouse_steps_headless_place_both_teams_and_they_fight()
    {
        using var h = GameHarness.StartGame();
        var script = InputScript.Parse(PlayableScript.Text);
        // The script's last line is at frame 192; the 58 frames after it run with no new input.
        for (int frame = 1; frame <= PlayableScript.Frames; frame++)
        {
            script.Feed(h.World, frame);
            h.RunFrames(1);
        }
        var mobs = h.Items.OfType<Mob>().ToList();
        Assert.Equal(3, mobs.Count(m => m.MobType == MobType.Friend));
        Assert.Equal(3, mobs.Count(m => m.MobType == MobType.Enemy));
        h.RunSeconds(3f);
        Assert.True(h.Items.OfType<Mob>().Any(m => m.HealthController!.Health < 100f),
            string.Join("; ", h.Items.OfType<Mob>().Select(m => $"{m.MobType} {m.Transform.Position} {m.HealthController!.Health} {m.Target?.SceneObject.Name}")) + $" zoom {h.Camera.OrthographicSize} screen {h.World.Screen.Width}");
    }

    [WindowFact]
    public void The_screenshot_shows_the_spawn_panel_and_mobs_of_both_teams_placed_by_clicks()
    {
        var script = Path.Combine(_dir, "player.txt");
        File.WriteAllText(script, PlayableScript.Text);
        var png = Path.Combine(_dir, "playable.png");
        var (exit, output) = DesktopProcess.Run(TimeSpan.FromSeconds(150),
            "--frames", PlayableScript.Frames.ToString(), "--screenshot", png, "--data-dir", Path.Combine(_dir, "data"),
            "--seed", "1", "--input", script);
        // Checked before the picture is opened, so a failed run reports the program's output
        // rather than a missing file.
        Assert.True(exit == 0, $"the program exited with {exit}:\n{output}");
        var picture = new Picture(png);
        // The headless bounds used below fit the picture only if both have the same size.
        Assert.Equal((1280, 720), (picture.Width, picture.Height));

        // Where the interface should be, from the same scene laid out headless at the picture's size.
        using var h = GameHarness.StartGame();
        h.Press("SpawnButton");
        h.RunSeconds(0.4f); // the panel has grown into place
        // Bounds and Picture both count y upwards from the bottom, so no flip is needed. A name
        // that is not in the scene throws here.
        UiRect Bounds(string name) => h.World.FindObjectByName(name)!.GetComponent<RectTransform>()!.ScreenBounds;
        var panel = Bounds("Tabs");
        var soldier = Bounds("ButtonSoldier");
        var spawn = Bounds("SpawnButton");

        // A patch of 20 by 20 pixels, 4 in from the corner: more than 300 of its 400 must be dark.
        // The button's patch below is 10 by 20, and its limit is again three quarters.
        int dark = picture.Count(new Vector2(panel.X + 4f, panel.Y + 4f), new Vector2(panel.X + 24f, panel.Y + 24f), Dark);
        Assert.True(dark > 300, $"the spawn panel's dark background should show at its corner, {dark} dark pixels");
        int light = picture.Count(new Vector2(soldier.X + 4f, soldier.Y + 40f), new Vector2(soldier.X + 14f, soldier.Y + 60f), Light);
        Assert.True(light > 150, $"the Soldier button's light face should show, {light} light pixels");
        // Averages 5 by 5 pixels and compares the channels with each other, so the shade may vary
        // as long as green leads.
        var green = picture.Sample(new Vector2(spawn.X + 8f, spawn.Center.Y));
        Assert.True(green.Y > green.X + 0.2f && green.Y > green.Z + 0.1f, $"the spawn button is green, found {green}");

        // Above the panel, on the map: the markers of three blue and three red mobs.
        var mapMin = new Vector2(spawn.Max.X + 10f, panel.Max.Y + 10f);
        // For a picture of 1280 by 720 the area ends at (980, 710). Widening it, or lowering
        // mapMin, could let colours of the interface into the counts.
        var mapMax = new Vector2(picture.Width - 300f, picture.Height - 10f);
        // Each count pools a whole team's markers; that there are three mobs a side is settled by
        // the headless test.
        int blue = picture.Count(mapMin, mapMax, Blue);
        int red = picture.Count(mapMin, mapMax, Red);
        Assert.True(blue > 60, $"expected the blue team's markers on the map, found {blue} blue pixels");
        Assert.True(red > 60, $"expected the red team's markers on the map, found {red} red pixels");
    }
}
