using System.Numerics;
using BattleSandbox.Engine.Core;
using BattleSandbox.Engine.Interface;
using BattleSandbox.Engine.Timing;
using BattleSandbox.Game.Ui;
using static BattleSandbox.Engine.Interface.InterfaceBuilder;

namespace BattleSandbox.Game.Content;

/// <summary>
/// The in-game canvas's bars for the desktop player's tools: the time bar at the top centre,
/// undo, redo and the team stats at the top left, and the stats panel they open.
/// </summary>
public static class DesktopBars
{
    public const float BarHeight = 56f;

    public static void Build(Transform canvas, GameInterface.Wiring w, InterfaceIcons icons)
    {
        BuildTimeBar(canvas, w, icons);
    }

    private static Button Btn(Transform parent, GameInterface.Wiring w, string name, string? text, Vector2 anchor, Vector2 position, Vector2 size,
        Action onClick, Engine.Rendering.Sprite? icon = null, float fontSize = 24f)
    {
        var button = CreateButton(parent, name, text, anchor, position, size, GameInterface.Muted, icon, fontSize);
        button.OnClick.AddListener(onClick);
        var sounds = w.Sounds;
        button.OnClick.AddListener(() => sounds.PlaySound(SoundDirector.PressButton));
        return button;
    }

    private static void BuildTimeBar(Transform canvas, GameInterface.Wiring w, InterfaceIcons icons)
    {
        const float gap = 6f, speedWidth = 68f, pauseWidth = 60f, stepWidth = 72f;
        int n = FramePacer.Speeds.Length;
        float width = 12f + pauseWidth + gap + n * (speedWidth + gap) + stepWidth + 12f;
        var bar = CreatePanel(canvas, "TimeBar", TopCenter, new Vector2(0f, -14f), new Vector2(width, BarHeight + 16f));
        var controls = bar.SceneObject.AddComponent<TimeControls>();
        var t = bar.Transform;
        float x = 12f;
        var pause = Btn(t, w, "TimePauseButton", null, new Vector2(0f, 0.5f), new Vector2(x, 0f), new Vector2(pauseWidth, BarHeight),
            controls.PressButtonPause, icons.Pause);
        pause.GetComponent<RectTransform>()!.Pivot = new Vector2(0f, 0.5f);
        controls._PauseImage = pause.GetComponent<Image>();
        x += pauseWidth + gap;
        for (int i = 0; i < n; i++)
        {
            int index = i;
            string caption = FramePacer.Speeds[i].ToString("0.##", System.Globalization.CultureInfo.InvariantCulture) + "×";
            var speed = Btn(t, w, "TimeSpeedButton" + i, caption, new Vector2(0f, 0.5f), new Vector2(x, 0f), new Vector2(speedWidth, BarHeight),
                () => controls.PressButtonSpeed(index));
            speed.GetComponent<RectTransform>()!.Pivot = new Vector2(0f, 0.5f);
            controls._SpeedImages.Add(speed.GetComponent<Image>()!);
            x += speedWidth + gap;
        }
        var step = Btn(t, w, "TimeStepButton", "+1", new Vector2(0f, 0.5f), new Vector2(x, 0f), new Vector2(stepWidth, BarHeight),
            controls.PressButtonStep);
        step.GetComponent<RectTransform>()!.Pivot = new Vector2(0f, 0.5f);

        var badge = CreateLabel(canvas, "PausedBadge", "Paused", TopCenter, new Vector2(0f, -96f), new Vector2(240f, 44f), 34f);
        badge.ShadowColor = TextShadow;
        controls._PausedBadge = badge.SceneObject;
    }
}
