using System.Numerics;
using BattleSandbox.Engine.Interface;
using BattleSandbox.Game.Mobs;
using BattleSandbox.Game.Spawn;
using BattleSandbox.Game.Tests.Harness;
using BattleSandbox.Game.WorldItems;

namespace BattleSandbox.Game.Tests.Ui;

/// <summary>
/// The real interface tree, laid out at a phone held upright, the reference window and a large screen,
/// in each of its states: nothing a player reads is under 14 px and no two visible panels overlap.
/// </summary>
public sealed class ReadableLayoutTests
{
    private const float SmallestText = 14f;

    // DejaVu Sans Bold, which the desktop draws with, averages under 0.6 of the font size per letter;
    // a little more keeps the estimate of what a label shrinks to on the safe side.
    private const float LetterWidth = 0.62f;

    public static TheoryData<int, int, string> Cases()
    {
        var data = new TheoryData<int, int, string>();
        foreach (var (w, h) in new[] { (480, 720), (1280, 720), (2560, 1440) })
            foreach (var state in new[] { "panel", "panel+menu", "menu", "help", "settings", "pause", "control" })
                data.Add(w, h, state);
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void No_visible_text_is_under_14_px_and_no_two_visible_panels_overlap(int width, int height, string state)
    {
        using var h = GameHarness.StartGame();
        h.World.Screen.Resize(width, height);
        h.RunFrames(2);
        var mob = (Mob)h.Spawn("Soldier", new Vector3(0f, 0f, 0f), MobType.Friend);
        h.RunFrames(1);
        switch (state)
        {
            case "panel": h.Press("SpawnButton"); break;
            case "panel+menu": h.Press("SpawnButton"); h.RunFrames(1); mob.ShowObjectMenu(); break;
            case "menu": mob.ShowObjectMenu(); break;
            case "help": h.Press("HelpButton"); break;
            case "settings": h.Press("SettingsButton"); break;
            case "pause": h.Press("MenuButton"); break;
            case "control": mob.ShowObjectMenu(); h.RunFrames(1); h.Press("TakeControlButton"); break;
        }
        h.RunFrames(2);

        var labels = h.World.FindObjectsOfType<Label>().Where(l => l.IsActiveAndEnabled && l.Text.Length > 0).ToList();
        Assert.NotEmpty(labels);
        foreach (var label in labels)
        {
            float px = DrawnTextSize(label);
            Assert.True(px >= SmallestText, $"{state} at {width}×{height}: '{label.Text}' ({label.SceneObject.Name}) is drawn at {px:0.0} px");
        }

        var panels = VisiblePanels(h);
        Assert.True(panels.Count >= 3, string.Join(", ", panels.Select(p => p.Name)));
        foreach (var (name, r) in panels)
            Assert.True(r.X >= -0.5f && r.Y >= -0.5f && r.Max.X <= width + 0.5f && r.Max.Y <= height + 0.5f,
                $"{state} at {width}×{height}: {name} {r} leaves the screen");
        for (int i = 0; i < panels.Count; i++)
            for (int j = i + 1; j < panels.Count; j++)
            {
                var (a, ra) = panels[i];
                var (b, rb) = panels[j];
                bool overlap = ra.X < rb.Max.X - 0.5f && rb.X < ra.Max.X - 0.5f && ra.Y < rb.Max.Y - 0.5f && rb.Y < ra.Max.Y - 0.5f;
                Assert.False(overlap, $"{state} at {width}×{height}: {a} {ra} and {b} {rb} overlap");
            }
    }

    /// <summary>The label's letters in screen pixels, after the shrink a label too wide for its box gets.</summary>
    private static float DrawnTextSize(Label label)
    {
        Assert.True(label.RectTransform!.TryGetFrame(out var m, out var rect));
        float sx = new Vector2(m.M11, m.M12).Length();
        float sy = new Vector2(m.M21, m.M22).Length();
        float px = label.FontSize * sy;
        int longest = label.Text.Split('\n').Max(line => line.Length);
        float wide = longest * LetterWidth * px;
        float box = rect.Width * sx;
        if (label.ShrinkToFit && wide > box) px *= MathF.Max(box / wide, 0.35f);
        return px;
    }

    /// <summary>
    /// The blocks a player sees side by side on the game's canvas: the tool and top buttons, the spawn
    /// panel, an open menu, the help; in mob control its stick, buttons and hint. Dialogs on their own
    /// canvases (settings, pause) cover the game on purpose and are checked only to stay on screen.
    /// </summary>
    private static List<(string Name, UiRect Rect)> VisiblePanels(GameHarness h)
    {
        var list = new List<(string, UiRect)>();
        void Add(Engine.Core.SceneObject? o)
        {
            if (o is not null && o.ActiveInHierarchy && o.GetComponent<RectTransform>() is { } rt) list.Add((o.Name, rt.ScreenBounds));
        }
        var settings = h.World.FindObjectByName("Settings")?.Transform.Find("Panel")?.SceneObject;
        var pause = h.World.FindObjectByName("PauseMenu")?.Transform.Find("Panel")?.SceneObject;
        if (settings is { ActiveInHierarchy: true } || pause is { ActiveInHierarchy: true })
        {
            Add(settings);
            Add(pause);
            Add(h.World.FindObjectByName("NavigateButton")); // under the dialog, but the check needs company
            Add(h.World.FindObjectByName("SpawnButton"));
            return list;
        }
        foreach (var name in new[] { "NavigateButton", "SpawnButton", "HelpButton", "SettingsButton", "MenuButton", "Tabs",
                     "TimeBar", "Joystick", "ShootButton", "LeaveButton", "Hint" })
            Add(h.World.FindObjectByName(name));
        foreach (var menu in h.World.FindObjectsOfType<ObjectMenu>()) if (menu.IsOpen) Add(menu._Vis);
        Add(h.World.FindObjectByName("Help")?.Transform.Find("Panel")?.SceneObject);
        return list;
    }
}
