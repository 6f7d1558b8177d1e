using System.Numerics;
using BattleSandbox.Engine.Interface;
using BattleSandbox.Game.Mobs;
using BattleSandbox.Game.Spawn;
using BattleSandbox.Game.Tests.Harness;
using BattleSandbox.Game.Ui;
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
            foreach (var state in new[] { "panel", "panel+menu", "menu", "help", "settings", "pause", "control", "control+stats", "notice", "stats" })
                data.Add(w, h, state);
        data.Add(1024, 768, "control+stats"); // too narrow for the whole panel between the stick and the attack button
        data.Add(480, 720, "turned while steering");
        data.Add(1280, 720, "turned while steering");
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
            case "control+stats":
                // Every team's line, the tallest the panel gets.
                foreach (var team in Enum.GetValues<MobType>().Where(t => t != MobType.Friend))
                    h.Spawn("Soldier", new Vector3(30f + 3f * (int)team, 0f, 30f), team);
                h.RunFrames(1);
                mob.ShowObjectMenu(); h.RunFrames(1); h.Press("TakeControlButton"); h.RunFrames(1); h.TapKey(Engine.Input.Key.Tab); break;
            case "turned while steering":
                h.World.Screen.Resize(height, width);
                h.RunFrames(1);
                mob.ShowObjectMenu(); h.RunFrames(1); h.Press("TakeControlButton"); h.RunFrames(1); h.TapKey(Engine.Input.Key.Tab);
                h.RunFrames(2);
                h.World.Screen.Resize(width, height);
                break;
            case "notice": h.Links.Succeeds = false; h.Press("SettingsButton"); h.RunFrames(1); h.Press("PrivacyButton"); break;
            case "stats": h.Press("StatsButton"); break;
        }
        h.RunSeconds(0.4f); // a window has grown to its full size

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

    [Theory]
    [InlineData(480, 720)]
    [InlineData(1280, 720)]
    [InlineData(2560, 1440)]
    public void The_lobby_reads_at_every_size_and_its_skirmish_stays_in_view(int width, int height)
    {
        using var h = GameHarness.StartGame(new HarnessOptions { StartScene = BattleSandbox.Game.Content.LobbyScene.Name });
        h.World.Screen.Resize(width, height);
        h.RunFrames(3);
        var labels = h.World.FindObjectsOfType<Label>().Where(l => l.IsActiveAndEnabled && l.Text.Length > 0).ToList();
        Assert.Contains(labels, l => l.SceneObject.Name == "Version");
        foreach (var label in labels)
            Assert.True(DrawnTextSize(label) >= SmallestText, $"lobby at {width}×{height}: '{label.Text}' is drawn at {DrawnTextSize(label):0.0} px");
        var rects = new[] { "Title", "PlayButton", "QuitButton", "Version" }
            .Select(n => (n, h.World.FindObjectByName(n)!.GetComponent<RectTransform>()!.ScreenBounds)).ToList();
        for (int i = 0; i < rects.Count; i++)
            for (int j = i + 1; j < rects.Count; j++)
                Assert.False(rects[i].Item2.X < rects[j].Item2.Max.X && rects[j].Item2.X < rects[i].Item2.Max.X
                    && rects[i].Item2.Y < rects[j].Item2.Max.Y && rects[j].Item2.Y < rects[i].Item2.Max.Y, $"{rects[i].n} and {rects[j].n} overlap");
        foreach (var fighter in h.Find<LobbySkirmish>().Fighters)
        {
            var p = h.ScreenPointOf(fighter.Root.Position);
            Assert.True(p.X > 0f && p.X < width && p.Y > 0f && p.Y < height, $"a figure stands off screen at {p}");
        }
    }

    [Theory]
    [InlineData(1100f, true)]
    [InlineData(900f, true)]
    [InlineData(300f, false)]
    [InlineData(700f, true)]
    public void A_menu_opens_on_the_side_away_from_its_item_and_never_covers_it(float screenX, bool menuOnLeft)
    {
        using var h = GameHarness.StartGame();
        foreach (var item in h.Items) h.World.Destroy(item.SceneObject);
        h.RunFrames(1);
        var ground = h.GroundUnder(new Vector2(screenX, 380f)) ?? throw new InvalidOperationException("no ground there");
        var mob = (Mob)h.Spawn("Soldier", ground, MobType.Friend);
        mob.Agent!.Enabled = false;
        h.RunFrames(1);
        mob.ShowObjectMenu();
        h.RunFrames(2);

        var menu = h.World.FindObjectsOfType<ObjectMenu>().Single(m => m.IsOpen);
        var panel = menu._Vis!.GetComponent<RectTransform>()!.ScreenBounds;
        Assert.Equal(menuOnLeft, panel.Center.X < 640f);
        var at = h.ScreenPointOf(mob.Transform.Position + new Vector3(0f, 1f, 0f));
        Assert.False(panel.Contains(at), $"the menu {panel} covers its mob at {at}");
        Assert.Same(mob, menu.ShownItem);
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
    /// The blocks a player sees side by side on the game's canvas: the tool and top buttons, the bars,
    /// the spawn panel, an open menu, the team stats; in mob control its stick, buttons and hint. Dialogs on their own
    /// dimmed canvases (help, settings, pause) cover the game on purpose and are checked only to stay on screen.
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
        var help = h.World.FindObjectByName("Help")?.Transform.Find("Panel")?.SceneObject;
        if (settings is { ActiveInHierarchy: true } || pause is { ActiveInHierarchy: true } || help is { ActiveInHierarchy: true })
        {
            Add(settings);
            Add(pause);
            Add(help);
            Add(h.World.FindObjectByName("NavigateButton")); // under the dialog, but the check needs company
            Add(h.World.FindObjectByName("SpawnButton"));
            return list;
        }
        foreach (var name in new[] { "NavigateButton", "SpawnButton", "HelpButton", "SettingsButton", "MenuButton", "Tabs",
                     "TimeBar", "UndoButton", "RedoButton", "StatsButton", "Joystick", "ShootButton", "LeaveButton", "Hint", "NoTargetHint" })
            Add(h.World.FindObjectByName(name));
        foreach (var menu in h.World.FindObjectsOfType<ObjectMenu>()) if (menu.IsOpen) Add(menu._Vis);
        Add(h.World.FindObjectByName("TeamStats")?.Transform.Find("Panel")?.SceneObject);
        return list;
    }
}
