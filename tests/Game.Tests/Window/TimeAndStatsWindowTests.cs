/*
 * Checks the stats chart and the speed buttons by colour in a screenshot of the real program. The
 * program runs as a separate process from a script of timed input, and a second, headless game
 * tells where the chart and buttons lie on the screen. Those bounds are then used to count or
 * sample pixels in the picture, so both layouts must have the same size and the same panel open.
 */
using System.Numerics;
using BattleSandbox.Engine.Interface;
using BattleSandbox.Game.Tests.Harness;

namespace BattleSandbox.Game.Tests.Window;

/// <summary>The time bar and the team stats panel with its chart, as the real window draws them.</summary>
public sealed class TimeAndStatsWindowTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("battlesandbox-stats-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// Blue must lead red by more than 0.35, so white and grey pixels don't count: (0.3, 0.6, 0.9)
    /// passes, (1, 1, 1) does not.
    /// </summary>
    private static bool Blue(Vector3 c) => c.Z > 0.7f && c.Z > c.X + 0.35f && c.Y is > 0.3f and < 0.8f;
    private static bool Red(Vector3 c) => c.X > 0.7f && c.Y < 0.4f && c.Z < 0.4f;

    [WindowFact]
    public void The_chart_draws_both_teams_lines_and_the_time_bar_lights_the_chosen_speed()
    {
        const int frames = 420;
        var script = Path.Combine(_dir, "player.txt");
        // The leading line break keeps the first added step off the script's last line. Both keys
        // come well before frame 420, so their effects are in the screenshot.
        File.WriteAllText(script, PlayableScript.Text + "\n260 key RightBracket\n300 key Tab\n");
        var png = Path.Combine(_dir, "stats.png");
        var (exit, output) = DesktopProcess.Run(TimeSpan.FromSeconds(180),
            "--frames", frames.ToString(), "--screenshot", png, "--data-dir", Path.Combine(_dir, "data"), "--seed", "1", "--input", script);
        Assert.True(exit == 0, $"the program exited with {exit}:\n{output}");
        var picture = new Picture(png);

        // Where the chart and the bar's buttons are, from the same scene laid out headless at the picture's size.
        using var h = GameHarness.StartGame();
        // The panel has to be open here as well, so that the chart is laid out as in the picture
        // before its bounds are read.
        h.Press("StatsButton");
        UiRect Bounds(string name) => h.World.FindObjectByName(name)!.GetComponent<RectTransform>()!.ScreenBounds;
        var chart = Bounds("Chart");
        int blue = picture.Count(chart.Min, chart.Max, Blue);
        int red = picture.Count(chart.Min, chart.Max, Red);
        Assert.True(blue > 40 && red > 40, $"the chart should show a blue and a red line: {blue} blue, {red} red pixels");

        var fast = picture.Sample(Bounds("TimeSpeedButton3").Center + new Vector2(0f, -18f), 3);
        var normal = picture.Sample(Bounds("TimeSpeedButton2").Center + new Vector2(0f, -18f), 3);
        // Lit means that blue leads red by more than 0.4, while the grey button allows a lead of
        // less than 0.2, so no one colour can pass both checks.
        Assert.True(fast.Z > fast.X + 0.4f, $"the 2× button should be lit blue, found {fast}");
        Assert.True(normal.Z < normal.X + 0.2f, $"the 1× button should be grey, found {normal}");
    }
}
