/*
 * Builds the game scene's interface in code and connects it to the components passed in through
 * Wiring. Build creates the canvases, lets the other Build methods fill them, and these store the
 * widgets they make in fields of the input states, the settings manager, the menus and the spawn
 * manager. The order matters: the spawn panel and the help come before the tool bar, which
 * collects the tab buttons and needs the help's toggle, and FitToScreen comes last, because it
 * looks finished objects up by name. Renaming an object therefore means changing its lookup too.
 */
using System.Numerics;
using BattleSandbox.Engine.Core;
using BattleSandbox.Engine.Interface;
using BattleSandbox.Engine.Maths;
using BattleSandbox.Game.Input;
using BattleSandbox.Game.Spawn;
using BattleSandbox.Game.Ui;
using BattleSandbox.Game.WorldItems;
using static BattleSandbox.Engine.Interface.InterfaceBuilder;

namespace BattleSandbox.Game.Content;

/// <summary>
/// The game scene's interface, wired as an editor would: the in-game canvas (tools, spawn panel,
/// context menus, settings, pause menu, help), the mob-control canvas (joystick, shoot, leave).
/// Laid out on a 1280×720 reference that scales with the window; every control is anchored to the
/// edge it belongs to, so a resized window keeps them in reach. Buttons are at least 64 units.
/// </summary>
public static class GameInterface
{
    public static readonly Color Light = new(0.95f, 0.96f, 0.98f, 0.96f);
    public static readonly Color Dark = new(0.11f, 0.13f, 0.18f, 0.9f);
    public static readonly Color Accent = new(0.2f, 0.52f, 0.96f);
    public static readonly Color Danger = new(0.88f, 0.26f, 0.24f);
    public static readonly Color Good = new(0.22f, 0.7f, 0.38f);
    public static readonly Color Muted = new(0.3f, 0.34f, 0.42f);
    public static readonly Color Selection = new(1f, 0.8f, 0.15f);

    /// <summary>Tab captions shown to the player, by tab name.</summary>
    private static readonly Dictionary<string, string> TabCaptions = new()
    {
        ["Mobs"] = "Mobs", ["Guns"] = "Weapons", ["Buildings"] = "Buildings", ["Nature"] = "Nature",
    };

    /// <summary>
    /// Carries the components the interface is connected to. They must exist before Build runs, and
    /// Build does more than read them: it writes canvases, panels, labels and menus into fields of
    /// InGame, MobControl and Settings, which can show or hide them afterwards.
    /// </summary>
    public sealed class Wiring
    {
        public required Catalogue Catalogue { get; init; }
        public required InputManager Input { get; init; }
        public required InputStatePlayerInGame InGame { get; init; }
        public required InputStateMobControl MobControl { get; init; }
        public required SettingsManager Settings { get; init; }
        public required SoundDirector Sounds { get; init; }
        public required MobController MobController { get; init; }
    }

    /// <summary>Builds the interface; returns the spawn manager, whose object holds the spawn panel.</summary>
    public static SpawnManager Build(Engine.Core.World world, Wiring w)
    {
        var icons = new InterfaceIcons();

        // This canvas and MobControlCanvas take the default sort order. The others state theirs,
        // from the bottom up: stats 2, help 5, settings 10, pause 20, notices 30; the gaps leave
        // room for further layers.
        var game = CreateCanvas(world, "GameCanvas");
        w.InGame._Canvas = game;
        var spawnManager = BuildSpawnPanel(game.Transform, w, icons);
        BuildMenus(game.Transform, w, icons);
        // The help covers the game as a dialog does, dimmed, below settings and pause.
        var helpCanvas = CreateCanvas(world, "HelpCanvas", sortOrder: 5);
        var help = BuildHelp(helpCanvas.Transform, icons);
        BuildToolBar(game.Transform, w, icons, help);
        // The team stats show over the game and over mob control alike, below the help.
        var statsCanvas = CreateCanvas(world, "StatsCanvas", sortOrder: 2);
        DesktopBars.Build(game.Transform, statsCanvas.Transform, w, icons);

        // Settings and pause sit above everything, on their own canvases, so they cover what is below.
        var settingsCanvas = CreateCanvas(world, "SettingsCanvas", sortOrder: 10);
        BuildSettings(settingsCanvas.Transform, w, icons);
        var pauseCanvas = CreateCanvas(world, "PauseCanvas", sortOrder: 20);
        BuildPause(pauseCanvas.Transform, w);

        var control = CreateCanvas(world, "MobControlCanvas");
        w.MobControl._Canvas = control;
        BuildMobControl(control.Transform, w, icons);
        InterfaceWidgets.Finish(w, spawnManager, help, game.Transform, settingsCanvas.Transform, pauseCanvas.Transform, control.Transform, statsCanvas.Transform);
        var notices = CreateCanvas(world, "NoticeCanvas", sortOrder: 30);
        BuildNotice(notices.Transform);
        // FitToScreen addresses this array by position: 0 game, 1 settings, 2 pause, 3 mob
        // control, 4 notices, 5 help, 6 stats. Add a new canvas at the end, or the lookups there
        // search the wrong canvas.
        FitToScreen(new[] { game, settingsCanvas, pauseCanvas, control, notices, helpCanvas, statsCanvas }, spawnManager);
        return spawnManager;
    }

    /// <summary>One component re-lays the canvases for portrait and landscape windows.</summary>
    private static void FitToScreen(Canvas[] canvases, SpawnManager spawnManager)
    {
        // On an object of its own: the in-game canvas is hidden while a mob is steered, and the layout still follows the window then.
        var layout = canvases[0].SceneObject.World!.CreateObject("ScreenLayout").AddComponent<ScreenLayout>();
        layout._Canvases.AddRange(canvases);
        // The lookups from here on tolerate a missing object: the field stays null or the list
        // gets shorter, and no error is raised. A name changed in a Build method thus shows up
        // merely as a part that the layout no longer handles.
        layout._Panel = spawnManager._TabsContainer?.SceneObject.GetComponent<RectTransform>();
        layout._MoveButton = canvases[0].Transform.Find("NavigateButton")?.SceneObject.GetComponent<RectTransform>();
        layout._Header = spawnManager._TabsContainer?.Find("TabButtons")?.SceneObject.GetComponent<RectTransform>();
        foreach (var tab in spawnManager._Tabs)
            if (tab.GetComponent<RectTransform>() is { } rt) layout._TabContents.Add(rt);
        foreach (var (canvas, path) in new[] { (canvases[5], "Help"), (canvases[1], "Settings"), (canvases[2], "PauseMenu") })
            if (canvas.Transform.Find(path)?.Find("Panel")?.SceneObject.GetComponent<RectTransform>() is { } dialog)
                layout._Dialogs.Add(dialog);
        foreach (var name in new[] { "Joystick", "ShootButton" })
            if (canvases[3].Transform.Find(name)?.SceneObject.GetComponent<RectTransform>() is { } big) layout._Thumbs.Add(big);
        foreach (var name in new[] { "TimeBar", "PausedBadge" })
            if (canvases[0].Transform.Find(name)?.SceneObject.GetComponent<RectTransform>() is { } top) layout._TopBars.Add(top);
        layout._HistoryBar = canvases[0].Transform.Find("HistoryBar")?.SceneObject.GetComponent<RectTransform>();
        layout._StatsPanel = canvases[6].Transform.Find("TeamStats")?.SceneObject.GetComponent<RectTransform>();
        layout._Stats = layout._StatsPanel?.GetComponent<TeamStatsPanel>();
        layout._SteeringCanvas = canvases[3].SceneObject;
        // Menus stay below whatever stands along the top.
        var topBlocks = new List<RectTransform>(layout._TopBars);
        // topBlocks started as a copy of _TopBars, so the history bar and the buttons added here
        // widen what the menus keep clear of without entering the layout's own list of top bars.
        if (layout._HistoryBar is not null) topBlocks.Add(layout._HistoryBar);
        foreach (var name in new[] { "HelpButton", "SettingsButton", "MenuButton", "NavigateButton", "SpawnButton" })
            if (canvases[0].Transform.Find(name)?.SceneObject.GetComponent<RectTransform>() is { } button) topBlocks.Add(button);
        // Inactive objects are included so that a menu hidden at this moment gets its blocks too.
        // AddRange copies the references, so a placement has its own list, and the bars and
        // buttons must have been built by now.
        foreach (var placement in canvases[0].SceneObject.GetComponentsInChildren<MenuPlacement>(includeInactive: true))
            placement._TopBlocks.AddRange(topBlocks);
        if (canvases[3].Transform.Find("Hint")?.SceneObject.GetComponent<Label>() is { } hint)
        {
            // The wording is kept beside the label, so the full text is still known after the
            // label has been given another one.
            layout._Hint = hint;
            layout._HintText = hint.Text;
        }
    }

    // ---- helpers ----

    private static Button Btn(Transform parent, string name, string? text, Vector2 anchor, Vector2 position, Vector2 size,
        Action onClick, Color? color = null, Engine.Rendering.Sprite? icon = null, float fontSize = 26f)
    {
        var button = CreateButton(parent, name, text, anchor, position, size, color, icon, fontSize);
        button.OnClick.AddListener(onClick);
        ButtonPressAnim.AddTo(button);
        return button;
    }

    /// <summary>A square button with a pictogram above a short caption.</summary>
    private static Button IconBtn(Transform parent, string name, string caption, Engine.Rendering.Sprite icon,
        Vector2 anchor, Vector2 position, float side, Action onClick, Color? color = null)
    {
        // The text passed on is null because the caption is made below, at the lower edge under
        // the pictogram. The child names matter: ShowTools finds the Spawn button's pictogram as
        // "Icon".
        var button = Btn(parent, name, null, anchor, position, new Vector2(side, side), onClick, color);
        // Sizes follow from the side: 112 gives an icon of 56 set about 13 below the top, and a
        // caption 108 wide at size 22.4. At a side of 88 a fifth would be 17.6, so the minimum of
        // 18 applies.
        float iconSide = side * 0.5f;
        var img = CreateImage(button.Transform, "Icon", TopCenter, new Vector2(0f, -side * 0.12f), new Vector2(iconSide, iconSide), Color.White, icon);
        img.RaycastTarget = false;
        // At least 18 units: the caption of a small button stays readable on a phone.
        CreateLabel(button.Transform, "Text", caption, BottomCenter, new Vector2(0f, side * 0.06f), new Vector2(side - 4f, side * 0.3f), MathF.Max(side * 0.2f, 18f));
        return button;
    }

    /// <summary>
    /// Makes a rect whose edges follow the parent's. Where the two anchors differ on an axis,
    /// sizeDelta is added to the distance between them: -20 makes the rect 20 narrower than the
    /// parent. Where they are equal, sizeDelta is the plain size. CreateRect takes a single anchor,
    /// so both are set afterwards.
    /// </summary>
    private static RectTransform Stretch(Transform parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 sizeDelta)
    {
        var rt = CreateRect(parent, name, anchorMin, position, sizeDelta, pivot);
        rt.AnchorMin = anchorMin;
        rt.AnchorMax = anchorMax;
        return rt;
    }

    // ---- tools, top bar ----

    private static void BuildToolBar(Transform canvas, Wiring w, InterfaceIcons icons, HelpOverlay help)
    {
        var inGame = w.InGame;
        // Move stands above Spawn: Spawn covers 16 to 128 from the bottom and Move starts at 140.
        // The column ends at 20 + 112 = 132 from the left, and the spawn panel begins at 152, so a
        // wider button here means moving that panel.
        var move = IconBtn(canvas, "NavigateButton", "Move", icons.Move, BottomLeft, new Vector2(20f, 140f), 112f, inGame.PressButtonNavigate, Muted);
        var spawn = IconBtn(canvas, "SpawnButton", "Spawn", icons.Plus, BottomLeft, new Vector2(20f, 16f), 112f, inGame.PressButtonSpawn, Good);
        spawn.SceneObject.AddComponent<FirstRunAttention>();
        ShowTools(canvas, move, spawn, icons);
        // The three buttons are 88 wide and their offsets differ by 98, which leaves 10 between
        // neighbours.
        IconBtn(canvas, "MenuButton", "Pause", icons.Pause, TopRight, new Vector2(-16f, -16f), 88f, inGame.PressButtonOpenMenu, Muted);
        IconBtn(canvas, "SettingsButton", "Settings", icons.Gear, TopRight, new Vector2(-114f, -16f), 88f, inGame.PressButtonOpenSettings, Muted);
        Btn(canvas, "HelpButton", "?", TopRight, new Vector2(-212f, -16f), new Vector2(88f, 88f), help.Toggle, Muted, fontSize: 44f);
    }

    /// <summary>Lights the active tool's button and the open tab's, and puts the selected entry on the Spawn button.</summary>
    private static void ShowTools(Transform canvas, Button move, Button spawn, InterfaceIcons icons)
    {
        var indicator = CreateRect(canvas, "ToolIndicator", BottomLeft, Vector2.Zero, Vector2.Zero).SceneObject.AddComponent<ToolIndicator>();
        indicator._MoveButton = move.GetComponent<Image>();
        indicator._SpawnButton = spawn.GetComponent<Image>();
        indicator._SpawnIcon = spawn.Transform.Find("Icon")?.SceneObject.GetComponent<Image>();
        indicator._SpawnSprite = icons.Plus;
        // The idle and spawn colours repeat those BuildToolBar gives the Move and Spawn buttons.
        // Change them in both places, or the buttons will look different once the indicator has
        // coloured them.
        indicator._IdleColor = Muted;
        indicator._ActiveColor = Accent;
        indicator._SpawnColor = Good;
        indicator._OutlineColor = Selection;
        // Relies on BuildSpawnPanel having made its tab buttons already. Inactive ones are
        // included, since the panel holding them may be closed.
        foreach (var tab in canvas.SceneObject.GetComponentsInChildren<Button>(includeInactive: true))
            if (tab.SceneObject.Name.StartsWith("Tab", StringComparison.Ordinal) && tab.GetComponent<Image>() is { } image)
            {
                // The two lists run in parallel: entry i of one is the image for the tab name at
                // entry i of the other. The name is what follows the prefix, so the button
                // "TabGuns" stands for the tab "Guns". Another button on this canvas whose name
                // starts with "Tab" would be taken for a tab as well.
                indicator._TabButtons.Add(image);
                indicator._TabNames.Add(tab.SceneObject.Name["Tab".Length..]);
            }
    }

    // ---- spawn panel ----

    private static SpawnManager BuildSpawnPanel(Transform canvas, Wiring w, InterfaceIcons icons)
    {
        var catalogue = w.Catalogue;
        // The spawn manager's object spans the canvas, so the buttons below it lay out on the screen.
        var rootRt = CreateStretched(canvas, "SpawnManager");
        var root = rootRt.SceneObject;
        var spawnManager = root.AddComponent<SpawnManager>();
        spawnManager._ColorTeam_1 = Palette.Friend;
        spawnManager._ColorTeam_2 = Palette.Enemy;
        spawnManager._DefaultMob = catalogue.DefaultMob;
        spawnManager._AllSpawnItemsSO.AddRange(catalogue.All);
        spawnManager._ItemsForGenerateWorld.AddRange(catalogue.Scenery);

        // The panel along the bottom, right of the tool buttons; open while a tab is.
        var panelRt = Stretch(root.Transform, "Tabs", new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(0.5f, 0f),
            new Vector2((152f - 16f) * 0.5f, 16f), new Vector2(-152f - 16f, 236f));
        // The rect leaves 152 free on the left for the tool column and 16 on the right. On the
        // 1280 reference it is 1280 - 168 = 1112 wide, and its centre is shifted by (152 - 16) / 2
        // = 68 to 708, so it spans 152 to 1264.
        var panelImage = panelRt.SceneObject.AddComponent<Image>();
        panelImage.Color = PanelColor;
        panelImage.CornerRadius = 18f;
        panelImage.ShadowSize = 14f;
        panelImage.ShadowOffset = new Vector2(0f, -5f);
        spawnManager._TabsContainer = panelRt.Transform;
        var panel = panelRt.Transform;

        // Header: one button per tab, the team switch with its swatch, the close button.
        // The tab buttons share the header's left part with room kept for the team and close buttons.
        var header = Stretch(panel, "TabButtons", new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0f, 1f),
            new Vector2(12f, -10f), new Vector2(-12f - 296f, 52f));
        // The header ends 296 from the panel's right edge, clear of the team button, which reaches
        // 84 + 190 = 274 from that edge. Widening the team button means raising the 296 as well.
        foreach (var (tabName, _) in catalogue.Tabs)
        {
            // A tab without an entry in TabCaptions shows its own name, so a new catalogue tab
            // needs no caption to work.
            string caption = TabCaptions.GetValueOrDefault(tabName, tabName);
            string name = tabName;
            // The buttons are all made at the same position; the RowFit added after the loop is
            // what spreads them, with a spacing of 160 for a width of 150.
            Btn(header.Transform, "Tab" + tabName, caption, new Vector2(0f, 1f), Vector2.Zero, new Vector2(150f, 52f),
                () => spawnManager.OpenSpawnTab(name), Muted, fontSize: 24f);
        }
        header.SceneObject.AddComponent<RowFit>()._Spacing = 160f;
        Btn(panel, "CloseTabsButton", null, TopRight, new Vector2(-10f, -10f), new Vector2(64f, 52f),
            spawnManager.PressButtonCloseSpawnTabs, Danger, icons.Close);
        var team = Btn(panel, "SwitchTeamButton", null, TopRight, new Vector2(-84f, -10f), new Vector2(190f, 52f),
            spawnManager.PressButtonSwitchTeam, Muted);
        var swatch = CreateImage(team.Transform, "TeamColor", new Vector2(0f, 0.5f), new Vector2(10f, 0f), new Vector2(36f, 36f), Palette.Friend, null, 18f);
        swatch.RectTransform!.Pivot = new Vector2(0f, 0.5f);
        swatch.BorderWidth = 3f;
        swatch.BorderColor = Color.White;
        swatch.RaycastTarget = false;
        spawnManager._ImageTeamColor = swatch.SceneObject.AddComponent<ColorImage>();
        var swap = CreateImage(team.Transform, "Swap", new Vector2(1f, 0.5f), new Vector2(-8f, 0f), new Vector2(34f, 34f), Color.White, icons.Swap);
        swap.RectTransform!.Pivot = new Vector2(1f, 0.5f);
        swap.RaycastTarget = false;
        var teamText = CreateLabel(team.Transform, "Text", "Team", Center, new Vector2(-2f, 0f), new Vector2(90f, 40f), 24f);
        teamText.RaycastTarget = false;

        // Each tab holds a row of entry buttons.
        foreach (var (tabName, entries) in catalogue.Tabs)
        {
            // The tab area is the panel less 88 in height, 236 - 88 = 148, with its centre 34
            // below the panel's. It thus covers 78 to 226 from the top: under the header, which
            // ends at 62, and tall enough for the selection border's 146.
            var tabRt = Stretch(panel, tabName, Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), new Vector2(0f, -34f), new Vector2(-20f, -88f));
            var tab = tabRt.SceneObject.AddComponent<SpawnTabs>();
            tab._TabName = tabName;
            spawnManager._Tabs.Add(tab);
            float bx = 0f;
            // The step of 124 leaves 8 between buttons 116 wide. The same number goes to RowFit as
            // its spacing, so change the two together, and with them the side in BuildEntryButton.
            foreach (var itemSO in entries)
            {
                BuildEntryButton(tabRt.Transform, itemSO, bx);
                bx += 124f;
            }
            var row = tabRt.SceneObject.AddComponent<RowFit>();
            row._Spacing = 124f;
            row._RowStep = 146f; // a tall panel (portrait) takes a second row before anything shrinks
        }
        return spawnManager;
    }

    /// <summary>
    /// Makes one catalogue entry as an image that carries both the Button and the SpawnItemButton.
    /// The item is set before the click handler is attached, so a press finds it in place. Icon,
    /// border and badge decline raycasts, so a press on them reaches the button beneath.
    /// </summary>
    private static void BuildEntryButton(Transform tab, SpawnItemSO itemSO, float x)
    {
        const float side = 116f;
        var image = CreateImage(tab, "Button" + itemSO.ItemName, new Vector2(0f, 0.5f), new Vector2(x, 0f), new Vector2(side, 136f), Light, null, 16f);
        image.RectTransform!.Pivot = new Vector2(0f, 0.5f);
        image.ShadowSize = 6f;
        var button = image.SceneObject.AddComponent<Button>();
        var spawnButton = image.SceneObject.AddComponent<SpawnItemButton>();
        spawnButton._SpawnItemSO = itemSO;
        button.OnClick.AddListener(spawnButton.PressButtonSelectItem);
        ButtonPressAnim.AddTo(button);

        // Created without a sprite: SpawnItemButton receives both the item and this image, and so
        // has what it needs to fill it.
        var icon = CreateImage(image.Transform, "Icon", TopCenter, new Vector2(0f, -8f), new Vector2(92f, 92f), Color.White);
        icon.RaycastTarget = false;
        spawnButton._ImageIcon = icon;
        // A place is named after what lies on it.
        string name = itemSO.ItemPrefab is SpawnPlaceItem { ContainedItemSO: { } carried } ? carried.ItemName : itemSO.ItemName;
        var caption = CreateLabel(image.Transform, "Text", name, BottomCenter, new Vector2(0f, 6f), new Vector2(side - 10f, 28f), 20f,
            new Color(0.12f, 0.14f, 0.2f));
        caption.ShadowColor = Color.Clear;

        // The border stands out 5 beyond the button on each side, its fill is clear, and it comes
        // after the icon and caption. As a raycast target it would cover the button and catch its
        // presses.
        var border = CreateImage(image.Transform, "Border", Center, Vector2.Zero, new Vector2(side + 10f, 146f), Color.Clear, null, 20f);
        border.BorderWidth = 5f;
        border.BorderColor = Selection;
        border.RaycastTarget = false;
        spawnButton._ImageBorder = border.SceneObject;

        // A mob's button shows the weapon it starts with in a corner badge.
        if (itemSO.ItemPrefab is Mobs.Mob { GunManager: { DefaultGun: { } gun } })
        {
            // Reached when the prefab is a mob with a gun manager and a default gun; if one of
            // them is null, the pattern fails and the entry has no badge.
            var badge = CreateImage(image.Transform, "Gun", TopRight, new Vector2(-2f, -2f), new Vector2(40f, 40f), Dark, null, 20f);
            badge.RaycastTarget = false;
            var gunIcon = CreateImage(badge.Transform, "Icon", Center, Vector2.Zero, new Vector2(32f, 32f), Color.White);
            gunIcon.RaycastTarget = false;
            var gunButton = badge.SceneObject.AddComponent<SpawnGunButton>();
            gunButton._SpawnItemSO = gun;
            gunButton._ImageIcon = gunIcon;
        }
    }

    // ---- context menus ----

    private static void BuildMenus(Transform canvas, Wiring w, InterfaceIcons icons)
    {
        // The three buttons are 66 high at steps of 76, so they end at 234 + 66 = 300 and leave 30
        // below them. A further one needs a greater height in this call.
        var mob = MenuPanel<ObjectMenuMob>(canvas, "MobMenu", 330f, icons, out var mobPanel);
        mob._ImageTeam = CreateImage(mobPanel, "TeamColor", TopLeft, new Vector2(18f, -22f), new Vector2(36f, 36f), Color.Clear, null, 18f);
        mob._ImageTeam.BorderWidth = 3f;
        mob._ImageTeam.BorderColor = new Color(1f, 1f, 1f, 0.8f);
        Btn(mobPanel, "TakeControlButton", "Take control", TopCenter, new Vector2(0f, -82f), new Vector2(300f, 66f), mob.PressButtonTakeControl, Good);
        Btn(mobPanel, "ChangeTeamButton", "Change team", TopCenter, new Vector2(0f, -158f), new Vector2(300f, 66f), mob.PressButtonChangeTeam, Accent);
        Btn(mobPanel, "DeleteButton", "Delete", TopCenter, new Vector2(0f, -234f), new Vector2(300f, 66f), mob.PressButtonDeleteObject, Danger);

        var house = MenuPanel<ObjectMenuHouse>(canvas, "HouseMenu", 250f, icons, out var housePanel);
        house._ImageIconResource = CreateImage(housePanel, "Resource", TopLeft, new Vector2(24f, -80f), new Vector2(72f, 72f), Color.White);
        CreateLabel(housePanel, "Stored", "Stored", TopLeft, new Vector2(110f, -80f), new Vector2(120f, 30f), 22f, null, TextAlignment.MiddleLeft);
        house._TextResourceCount = CreateLabel(housePanel, "Count", "0", TopLeft, new Vector2(110f, -110f), new Vector2(160f, 44f), 38f, null, TextAlignment.MiddleLeft);
        Btn(housePanel, "DeleteButton", "Delete", TopCenter, new Vector2(0f, -166f), new Vector2(300f, 66f), house.PressButtonDeleteObject, Danger);

        var cargo = MenuPanel<ObjectMenuCargo>(canvas, "CargoMenu", 250f, icons, out var cargoPanel);
        CreateLabel(cargoPanel, "Deliver", "Deliver to", TopLeft, new Vector2(24f, -74f), new Vector2(200f, 30f), 22f, null, TextAlignment.MiddleLeft);
        cargo._ImageRequired = CreateImage(cargoPanel, "Required", TopLeft, new Vector2(24f, -104f), new Vector2(56f, 56f), Color.White);
        cargo._TextRequired = CreateLabel(cargoPanel, "RequiredName", "", TopLeft, new Vector2(92f, -112f), new Vector2(220f, 40f), 28f, null, TextAlignment.MiddleLeft);
        Btn(cargoPanel, "DeleteButton", "Delete", TopCenter, new Vector2(0f, -166f), new Vector2(300f, 66f), cargo.PressButtonDeleteObject, Danger);

        // AddRange appends to what the list holds, so Build should run once for a given Wiring; a
        // second run would leave the earlier menus listed beside the new ones.
        w.InGame._ObjectMenu.AddRange(new ObjectMenu[] { mob, house, cargo });
    }

    /// <summary>A menu: its component on an always-active holder, its panel (<c>_Vis</c>) at the right edge with a caption and a close button.</summary>
    private static T MenuPanel<T>(Transform canvas, string name, float height, InterfaceIcons icons, out Transform panel) where T : ObjectMenu, new()
    {
        // The holder hangs on the middle of the right edge, 40 above centre, and carries the menu
        // and its placement, while the panel is a separate child. Hiding the panel through _Vis
        // therefore leaves both components on an active object.
        var holder = CreateRect(canvas, name, new Vector2(1f, 0.5f), new Vector2(-16f, 40f), new Vector2(340f, height), new Vector2(1f, 0.5f));
        var menu = holder.SceneObject.AddComponent<T>();
        var placement = holder.SceneObject.AddComponent<MenuPlacement>();
        placement._Menu = menu;
        // Requires the canvas's own transform: from a child of the canvas, GetComponent would not
        // find the Canvas here.
        placement._Canvas = canvas.SceneObject.GetComponent<Canvas>();
        var vis = CreatePanel(holder.Transform, "Panel", Center, Vector2.Zero, new Vector2(340f, height));
        panel = vis.Transform;
        menu._Vis = vis.SceneObject;
        // Starts at 64 so that the mob menu's team swatch, which covers 18 to 54, fits in front of
        // it, and ends at 264, short of the close button at 272.
        menu._TextCaption = CreateLabel(panel, "Caption", "", TopLeft, new Vector2(64f, -18f), new Vector2(200f, 44f), 30f, null, TextAlignment.MiddleLeft);
        Btn(panel, "CloseButton", null, TopRight, new Vector2(-12f, -12f), new Vector2(56f, 56f), menu.PressButtonCloseMenu, Muted, icons.Close);
        return menu;
    }

    // ---- help ----

    private static HelpOverlay BuildHelp(Transform canvas, InterfaceIcons icons)
    {
        var holder = CreateStretched(canvas, "Help");
        var help = holder.SceneObject.AddComponent<HelpOverlay>();
        // The dimming layer and the panel are under this child, and HelpOverlay is on the holder,
        // so the help can be hidden without deactivating its own component.
        var vis = CreateStretched(holder.Transform, "Vis");
        vis.SceneObject.AddComponent<Image>().Color = new Color(0f, 0f, 0f, 0.35f);
        help._Vis = vis.SceneObject;
        // Between the tool column and the top buttons, clear of both in a landscape window.
        var panel = CreatePanel(vis.Transform, "Panel", Center, new Vector2(0f, -8f), new Vector2(720f, 520f));
        CreateLabel(panel.Transform, "Title", "How to play", TopCenter, new Vector2(0f, -18f), new Vector2(560f, 48f), 34f);
        // Two columns: what to press on the left, what it does on the right.
        const float rowStep = 25f, top = -84f;
        var rows = HelpOverlay.Rows;
        for (int i = 0; i < rows.Length; i++)
        {
            // Row i starts 84 + 25 * i below the panel's top. With a panel height of 520 there is
            // room for 17 rows, the last ending at 84 + 17 * 25 = 509; more rows need a taller
            // panel or a smaller step.
            float y = top - i * rowStep;
            CreateLabel(panel.Transform, "Control" + i, rows[i].Control, TopLeft, new Vector2(28f, y), new Vector2(262f, rowStep), 23f,
                Selection, TextAlignment.MiddleLeft);
            CreateLabel(panel.Transform, "Does" + i, rows[i].Does, TopLeft, new Vector2(300f, y), new Vector2(400f, rowStep), 23f,
                null, TextAlignment.MiddleLeft);
        }
        Btn(panel.Transform, "CloseButton", null, TopRight, new Vector2(-14f, -14f), new Vector2(56f, 56f), help.Hide, Muted, icons.Close);
        return help;
    }

    // ---- settings ----

    private static void BuildSettings(Transform canvas, Wiring w, InterfaceIcons icons)
    {
        var settings = w.Settings;
        var holder = CreateStretched(canvas, "Settings");
        var vis = CreateStretched(holder.Transform, "Vis");
        var dim = vis.SceneObject.AddComponent<Image>();
        dim.Color = new Color(0f, 0f, 0f, 0.45f);
        settings._Vis = vis.SceneObject;
        var panel = CreatePanel(vis.Transform, "Panel", Center, Vector2.Zero, new Vector2(600f, 520f)).Transform;
        CreateLabel(panel, "Title", "Settings", TopCenter, new Vector2(0f, -20f), new Vector2(400f, 50f), 38f);
        // The cross calls the same method as the Save button, so closing the dialog this way does
        // not discard the changes.
        Btn(panel, "CloseButton", null, TopRight, new Vector2(-14f, -14f), new Vector2(56f, 56f), settings.PressButtonSave, Muted, icons.Close);

        CreateLabel(panel, "SensLabel", "Camera sensitivity", TopLeft, new Vector2(40f, -96f), new Vector2(400f, 36f), 26f, null, TextAlignment.MiddleLeft);
        settings._TextSensValue = CreateLabel(panel, "SensValue", "10", TopRight, new Vector2(-40f, -96f), new Vector2(80f, 36f), 30f, null, TextAlignment.MiddleRight);
        // The range is 1 to 20 in whole steps. The starting value is passed in before the listener
        // is attached, so creating the slider does not call the settings; the value label above is
        // written as "10" to agree with it.
        var slider = CreateSlider(panel, "SensSlider", TopCenter, new Vector2(0f, -150f), new Vector2(500f, 22f), 1f, 20f, wholeNumbers: true, value: 10f);
        slider.OnValueChanged.AddListener(_ => settings.OnChangeSensSlider());
        settings._SliderSens = slider;

        settings._CheckBoxSound = Switch(panel, "SoundCheckBox", "Sound effects", new Vector2(40f, -200f), settings.PressCheckBoxSound);
        settings._CheckBoxMusic = Switch(panel, "MusicCheckBox", "Music", new Vector2(40f, -276f), settings.PressCheckBoxMusic);

        Btn(panel, "TosButton", "Terms of service", BottomLeft, new Vector2(30f, 108f), new Vector2(260f, 56f), settings.PressButtonTOS, Muted, fontSize: 22f);
        Btn(panel, "PrivacyButton", "Privacy policy", BottomRight, new Vector2(-30f, 108f), new Vector2(260f, 56f), settings.PressButtonPrivacy, Muted, fontSize: 22f);
        Btn(panel, "SaveButton", "Save", BottomCenter, new Vector2(0f, 24f), new Vector2(300f, 66f), settings.PressButtonSave, Good);
    }

    /// <summary>A switch: a box with its check mark, a caption; the whole row is the button.</summary>
    private static CheckBox Switch(Transform panel, string name, string caption, Vector2 position, Action press)
    {
        // The row's image gives the Button an area to be pressed, so the caption and the space
        // around it work like the box. Rows are 60 high and placed 76 apart.
        var row = CreateImage(panel, name, TopLeft, position, new Vector2(520f, 60f), new Color(1f, 1f, 1f, 0.06f), null, 12f);
        var button = row.SceneObject.AddComponent<Button>();
        var check = row.SceneObject.AddComponent<CheckBox>();
        // A click goes from the button to the check box, and the settings listen to the check
        // box's own event. Attaching press to the button directly would bypass the CheckBox
        // component.
        check.CheckBoxEvent.AddListener(press);
        button.OnClick.AddListener(check.PressCheckBox);
        var box = CreateImage(row.Transform, "Box", new Vector2(0f, 0.5f), new Vector2(8f, 0f), new Vector2(46f, 46f), new Color(1f, 1f, 1f, 0.92f), null, 10f);
        box.RectTransform!.Pivot = new Vector2(0f, 0.5f);
        box.RaycastTarget = false;
        var mark = CreateImage(box.Transform, "Check", Center, Vector2.Zero, new Vector2(28f, 28f), Accent, null, 6f);
        mark.RaycastTarget = false;
        check._ImageCheck = mark.SceneObject;
        var text = CreateLabel(row.Transform, "Text", caption, new Vector2(0f, 0.5f), new Vector2(72f, 0f), new Vector2(420f, 46f), 26f, null, TextAlignment.MiddleLeft);
        text.RectTransform!.Pivot = new Vector2(0f, 0.5f);
        return check;
    }

    // ---- notice ----

    /// <summary>The line that says an action could not be done; above everything, even the dialogs.</summary>
    private static void BuildNotice(Transform canvas)
    {
        var holder = CreateStretched(canvas, "Notice");
        var notice = holder.SceneObject.AddComponent<Notice>();
        // Spans the top of the screen with 16 free on either side, since the width is the canvas's
        // less 32, and starts 120 below the upper edge. The text stays empty here; Notice gets the
        // strip, its image and the label to work on.
        var back = Stretch(holder.Transform, "Vis", new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -120f), new Vector2(-32f, 84f));
        var image = back.SceneObject.AddComponent<Image>();
        image.Color = new Color(0.55f, 0.16f, 0.14f, 0.94f);
        image.CornerRadius = 16f;
        image.ShadowSize = 10f;
        // The strip lies above the dialogs, so it must let presses through to the controls it
        // covers.
        image.RaycastTarget = false;
        notice._Vis = back.SceneObject;
        notice._Back = image;
        notice._Text = CreateFillLabel(back.Transform, "Text", "", 26f);
    }

    // ---- pause ----

    private static void BuildPause(Transform canvas, Wiring w)
    {
        var inGame = w.InGame;
        var vis = CreateStretched(canvas, "PauseMenu");
        var dim = vis.SceneObject.AddComponent<Image>();
        dim.Color = new Color(0f, 0f, 0f, 0.5f);
        // The input state gets the full-screen layer, not the panel, so the dimming and the dialog
        // appear and vanish together.
        inGame._PauseMenu = vis.SceneObject;
        var panel = CreatePanel(vis.Transform, "Panel", Center, Vector2.Zero, new Vector2(420f, 382f)).Transform;
        CreateLabel(panel, "Title", "Paused", TopCenter, new Vector2(0f, -22f), new Vector2(360f, 56f), 42f);
        // The buttons are 72 high and 88 apart; the third ends at 282 + 72 = 354 of the panel's
        // 382, so another one needs a taller panel.
        Btn(panel, "ResumeButton", "Resume", TopCenter, new Vector2(0f, -106f), new Vector2(320f, 72f), inGame.PressButtonCloseMenu, Good);
        Btn(panel, "HomeButton", "Home", TopCenter, new Vector2(0f, -194f), new Vector2(320f, 72f), inGame.PressButtonHome, Muted);
        // The review prompt lives on the canvas, which stays active while its request runs.
        var rate = canvas.SceneObject.AddComponent<Services.RateUS>();
        Btn(panel, "RateUsButton", "Rate us", TopCenter, new Vector2(0f, -282f), new Vector2(320f, 72f), rate.PressRateUS, Accent);
    }

    // ---- mob control ----

    private static void BuildMobControl(Transform canvas, Wiring w, InterfaceIcons icons)
    {
        var mode = w.MobControl;
        mode._Joystick = CreateJoystick(canvas, "Joystick", BottomLeft, new Vector2(60f, 50f), 260f);
        // Made with CreateButton instead of Btn, because it reacts to being held and not to a
        // click, and it gets no press animation. FitToScreen finds it and the joystick by name as
        // the controls for the thumbs.
        var shoot = CreateButton(canvas, "ShootButton", null, BottomRight, new Vector2(-70f, 60f), new Vector2(190f, 190f), Danger, icons.Shoot);
        // Half of the side of 190, which turns the square into a circle; change the two together.
        shoot.GetComponent<Image>()!.CornerRadius = 95f;
        mode._ShootImage = shoot.GetComponent<Image>();
        // Sits just above the shoot button, whose top is at 60 + 190 = 250, and lets presses
        // through.
        var noTarget = CreateLabel(canvas, "NoTargetHint", "No target in reach", BottomRight, new Vector2(-30f, 262f), new Vector2(270f, 36f), 24f);
        noTarget.RaycastTarget = false;
        mode._NoTargetHint = noTarget.SceneObject;
        // Press and release report true and false, so the mode knows how long the button is held;
        // without the release it would not be told that the hold has ended.
        shoot.OnPress.AddListener(() => mode.PressButtonShoot(true));
        shoot.OnRelease.AddListener(() => mode.PressButtonShoot(false));
        IconBtn(canvas, "LeaveButton", "Leave", icons.Leave, TopLeft, new Vector2(16f, -16f), 96f, mode.PressButtonLeave, Muted);
        // FitToScreen looks this label up as "Hint" and stores its text, so a change of wording
        // here is picked up there too.
        CreateLabel(canvas, "Hint", "Stick or WASD to walk, hold the red button or Space to attack, E to leave", TopCenter, new Vector2(0f, -24f), new Vector2(800f, 40f), 26f);
    }
}
