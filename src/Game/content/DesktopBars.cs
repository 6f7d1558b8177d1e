/*
 * Builds the time controls, the undo and redo buttons and the team statistics panel, and hands
 * their components the widgets they work on. Build makes the time bar, then the stats panel, then
 * the history bar, because the Stats button there toggles the finished panel. Components that must
 * keep running while the in-game canvas is hidden sit on world objects of their own.
 * GameInterface.FitToScreen later finds TimeBar, PausedBadge, HistoryBar and TeamStats by object
 * name, so Build has to run before it and those names must stay in step.
 */
using System.Numerics;
using BattleSandbox.Engine.Core;
using BattleSandbox.Engine.Interface;
using BattleSandbox.Engine.Timing;
using BattleSandbox.Game.Spawn;
using BattleSandbox.Game.Ui;
using static BattleSandbox.Engine.Interface.InterfaceBuilder;

namespace BattleSandbox.Game.Content;

/// <summary>
/// The in-game canvas's bars for the desktop player's tools: the time bar at the top centre,
/// undo, redo and the team stats at the top left, and the stats panel they open. The panel stands on a
/// canvas of its own, which stays shown while a mob is steered, so Tab shows the stats then too.
/// </summary>
public static class DesktopBars
{
    public const float BarHeight = 56f;

    public static void Build(Transform canvas, Transform statsCanvas, GameInterface.Wiring w, InterfaceIcons icons)
    {
        BuildTimeBar(canvas, icons);
        var stats = BuildStatsPanel(statsCanvas, icons);
        BuildHistoryBar(canvas, w, stats);
    }

    /// <summary>
    /// Title, headers and team rows hang from the top edge, the chart stands on the bottom edge.
    /// The height of 484 has room for four rows: they begin at 106 and take 34 apiece, so four end
    /// at 242, while the chart title's upper edge is 192 + 28 = 220 above the bottom, which is 264
    /// from the top.
    /// </summary>
    private static TeamStatsPanel BuildStatsPanel(Transform canvas, InterfaceIcons icons)
    {
        // Right of the tool buttons and below the time bar and its "Paused" badge.
        var holder = CreateRect(canvas, "TeamStats", TopLeft, new Vector2(150f, -148f), new Vector2(600f, 484f), new Vector2(0f, 1f));
        // The counting goes on while the in-game canvas is hidden (a mob is steered), so it has an object of its own.
        var stats = holder.SceneObject.World!.CreateObject("TeamStatsCounter").AddComponent<TeamStats>();
        var panel = holder.SceneObject.AddComponent<TeamStatsPanel>();
        panel._Stats = stats;
        var vis = CreatePanel(holder.Transform, "Panel", Center, Vector2.Zero, new Vector2(600f, 484f));
        panel._Vis = vis.SceneObject;
        var p = vis.Transform;
        CreateLabel(p, "Title", "Team stats", TopLeft, new Vector2(24f, -16f), new Vector2(300f, 46f), 32f, null, TextAlignment.MiddleLeft)
            .RectTransform!.Pivot = new Vector2(0f, 1f);
        var close = Btn(p, "CloseStatsButton", null, TopRight, new Vector2(-12f, -12f), new Vector2(56f, 56f), panel.Hide, icons.Close);
        close.GetComponent<RectTransform>()!.Pivot = new Vector2(1f, 1f);

        // The order here is the order of the numbers in a row. Columns start at left + nameWidth =
        // 132 and are 92 wide, so the fifth runs from 500 to 592, just inside the panel's 600; a
        // sixth would need a wider panel.
        string[] headers = { "Alive", "Fallen", "Kills", "Infected", "Wood" };
        const float nameWidth = 112f, cellWidth = 92f, rowHeight = 34f, left = 20f;
        for (int c = 0; c < headers.Length; c++)
            Cell(p, "Header" + headers[c], headers[c], left + nameWidth + c * cellWidth, -76f, cellWidth, 22f, new Engine.Maths.Color(0.75f, 0.8f, 0.9f));
        for (int t = 0; t < TeamStats.TeamCount; t++)
        {
            // The row index is cast to the enum, so the teams must have the values 0 to TeamCount
            // - 1 for names and colours to match their rows.
            var team = (MobType)t;
            var row = CreateRect(p, "Row" + TeamStatsPanel.TeamName(team), TopLeft, new Vector2(0f, -106f - t * rowHeight), new Vector2(600f, rowHeight), new Vector2(0f, 1f));
            var swatch = CreateImage(row.Transform, "Swatch", new Vector2(0f, 0.5f), new Vector2(left, 0f), new Vector2(20f, 20f), TeamStatsPanel.TeamColor(team), null, 10f);
            swatch.RectTransform!.Pivot = new Vector2(0f, 0.5f);
            swatch.RaycastTarget = false;
            Cell(row.Transform, "Name", TeamStatsPanel.TeamName(team), left + 28f, 0f, nameWidth - 28f, 26f, null, TextAlignment.MiddleLeft, 0.5f);
            // _Cells is one flat list filled row after row, so column c of team t is entry t *
            // headers.Length + c: with five headers, Kills (column 2) of team 2 is entry 12.
            for (int c = 0; c < headers.Length; c++)
                panel._Cells.Add(Cell(row.Transform, headers[c], "0", left + nameWidth + c * cellWidth, 0f, cellWidth, 26f, null, TextAlignment.MiddleCenter, 0.5f));
            panel._Rows.Add(row.SceneObject);
        }

        var empty = CreateLabel(p, "StatsEmpty", "Place mobs to see their teams here", TopCenter, new Vector2(0f, -150f),
            new Vector2(552f, 36f), 24f, new Engine.Maths.Color(0.75f, 0.8f, 0.9f));
        panel._EmptyNote = empty.SceneObject;
        var chartTitle = CreateLabel(p, "ChartTitle", "Alive, last 2 minutes", BottomLeft, new Vector2(24f, 192f), new Vector2(400f, 28f), 22f, null, TextAlignment.MiddleLeft);
        chartTitle.RectTransform!.Pivot = new Vector2(0f, 0f);
        var frame = CreateImage(p, "ChartFrame", BottomCenter, new Vector2(0f, 18f), new Vector2(552f, 170f), new Engine.Maths.Color(1f, 1f, 1f, 0.06f), null, 8f);
        frame.RectTransform!.Pivot = new Vector2(0.5f, 0f);
        frame.RaycastTarget = false;
        // The chart and its top label are children of the frame, so listing the title and the
        // frame covers the whole chart.
        panel._ChartParts.Add(chartTitle.SceneObject);
        panel._ChartParts.Add(frame.SceneObject);
        var chartRt = CreateRect(frame.Transform, "Chart", Center, Vector2.Zero, new Vector2(520f, 146f));
        var chart = chartRt.SceneObject.AddComponent<LineChart>();
        chart.LineWidth = 3f;
        for (int t = 0; t < TeamStats.TeamCount; t++) chart.Series.Add(new ChartSeries(TeamStatsPanel.TeamColor((MobType)t), TeamStats.HistorySamples));
        panel._Chart = chart;
        panel._ChartTop = CreateLabel(frame.Transform, "ChartTop", "1", TopLeft, new Vector2(6f, -2f), new Vector2(60f, 24f), 20f, null, TextAlignment.UpperLeft);
        panel._ChartTop.RectTransform!.Pivot = new Vector2(0f, 1f);
        return panel;
    }

    /// <summary>
    /// Puts a text x units from the parent's left edge. anchorY is both the anchor and the pivot
    /// height: 1 hangs the cell from the top edge, as the headers do with a negative y, and 0.5
    /// centres it in a team row.
    /// </summary>
    private static Label Cell(Transform parent, string name, string text, float x, float y, float width, float fontSize,
        Engine.Maths.Color? color = null, TextAlignment alignment = TextAlignment.MiddleCenter, float anchorY = 1f)
    {
        var label = CreateLabel(parent, name, text, new Vector2(0f, anchorY), new Vector2(x, y), new Vector2(width, 30f), fontSize, color, alignment);
        label.RectTransform!.Pivot = new Vector2(0f, anchorY);
        return label;
    }

    /// <summary>
    /// The three buttons are 96 wide and start at 0, 102 and 204, which leaves gaps of 6 and fills
    /// the bar's 300 exactly; a fourth would need a wider bar.
    /// </summary>
    private static void BuildHistoryBar(Transform canvas, GameInterface.Wiring w, TeamStatsPanel stats)
    {
        var bar = CreateRect(canvas, "HistoryBar", TopLeft, new Vector2(16f, -16f), new Vector2(300f, BarHeight), new Vector2(0f, 1f));
        var history = bar.SceneObject.World!.CreateObject("UndoHistory").AddComponent<History.UndoHistory>();
        history._InGame = w.InGame;
        var undo = Btn(bar.Transform, "UndoButton", "Undo", new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(96f, BarHeight), history.PressButtonUndo);
        undo.GetComponent<RectTransform>()!.Pivot = new Vector2(0f, 0.5f);
        var redo = Btn(bar.Transform, "RedoButton", "Redo", new Vector2(0f, 0.5f), new Vector2(102f, 0f), new Vector2(96f, BarHeight), history.PressButtonRedo);
        redo.GetComponent<RectTransform>()!.Pivot = new Vector2(0f, 0.5f);
        var statsButton = Btn(bar.Transform, "StatsButton", "Stats", new Vector2(0f, 0.5f), new Vector2(204f, 0f), new Vector2(96f, BarHeight), stats.Toggle);
        statsButton.GetComponent<RectTransform>()!.Pivot = new Vector2(0f, 0.5f);
    }

    private static Button Btn(Transform parent, string name, string? text, Vector2 anchor, Vector2 position, Vector2 size,
        Action onClick, Engine.Rendering.Sprite? icon = null, float fontSize = 24f)
    {
        var button = CreateButton(parent, name, text, anchor, position, size, GameInterface.Muted, icon, fontSize);
        button.OnClick.AddListener(onClick);
        ButtonPressAnim.AddTo(button);
        return button;
    }

    /// <summary>
    /// The bar is sized from the number of speeds: the fixed parts take 144 and a speed takes 64,
    /// so four speeds give 400. x then walks through the same sums, from 12 for pause to 72 for the
    /// first speed and 328 for the step button, whose right edge at 388 leaves the closing margin
    /// of 12.
    /// </summary>
    private static void BuildTimeBar(Transform canvas, InterfaceIcons icons)
    {
        const float gap = 4f, speedWidth = 60f, pauseWidth = 56f, stepWidth = 60f;
        int n = FramePacer.Speeds.Length;
        float width = 12f + pauseWidth + gap + n * (speedWidth + gap) + stepWidth + 12f;
        var bar = CreatePanel(canvas, "TimeBar", TopCenter, new Vector2(0f, -14f), new Vector2(width, BarHeight + 16f));
        // The keys work while a mob is steered and the in-game canvas is hidden, so the component has an object of its own.
        var controls = bar.SceneObject.World!.CreateObject("TimeControls").AddComponent<TimeControls>();
        var t = bar.Transform;
        float x = 12f;
        var pause = Btn(t, "TimePauseButton", null, new Vector2(0f, 0.5f), new Vector2(x, 0f), new Vector2(pauseWidth, BarHeight),
            controls.PressButtonPause, icons.Pause);
        pause.GetComponent<RectTransform>()!.Pivot = new Vector2(0f, 0.5f);
        controls._PauseImage = pause.GetComponent<Image>();
        x += pauseWidth + gap;
        for (int i = 0; i < n; i++)
        {
            // The handler needs its own copy: a for loop has a single i, so lambdas that captured
            // it would read n once the loop has ended.
            int index = i;
            // The invariant culture keeps a decimal point whatever the system's language, and the
            // format drops trailing zeros: 0.5 gives "0.5×" and 2 gives "2×".
            string caption = FramePacer.Speeds[i].ToString("0.##", System.Globalization.CultureInfo.InvariantCulture) + "×";
            var speed = Btn(t, "TimeSpeedButton" + i, caption, new Vector2(0f, 0.5f), new Vector2(x, 0f), new Vector2(speedWidth, BarHeight),
                () => controls.PressButtonSpeed(index));
            speed.GetComponent<RectTransform>()!.Pivot = new Vector2(0f, 0.5f);
            controls._SpeedImages.Add(speed.GetComponent<Image>()!);
            x += speedWidth + gap;
        }
        var step = Btn(t, "TimeStepButton", "+1", new Vector2(0f, 0.5f), new Vector2(x, 0f), new Vector2(stepWidth, BarHeight),
            controls.PressButtonStep);
        step.GetComponent<RectTransform>()!.Pivot = new Vector2(0f, 0.5f);

        // A child of the canvas, not of the bar; its offset of 96 clears the bar, which reaches
        // down to 14 + 72 = 86.
        var badge = CreateLabel(canvas, "PausedBadge", "Paused", TopCenter, new Vector2(0f, -96f), new Vector2(240f, 44f), 34f);
        badge.ShadowColor = TextShadow;
        controls._PausedBadge = badge.SceneObject;
    }
}
