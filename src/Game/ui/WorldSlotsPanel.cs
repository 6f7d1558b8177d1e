/*
 * Lists the kept worlds four to a page and carries out what their buttons ask: keep, load, copy,
 * rename and delete. Build makes the hidden panel once; PressButtonOpen shows it, and from then on
 * the presses change a little state (page, row being renamed, row awaiting a second delete press)
 * and end in Refresh, which rereads the list and rebuilds the rows from that state. File work goes
 * through Try, which turns disk failures into a status line. Typed keys reach the new name through
 * Update, but only while the panel is open and a rename is under way.
 */
using System.Globalization;
using System.Numerics;
using BattleSandbox.Engine.Core;
using BattleSandbox.Engine.Input;
using BattleSandbox.Engine.Interface;
using BattleSandbox.Engine.Maths;
using BattleSandbox.Engine.Rendering;
using BattleSandbox.Game.Content;
using BattleSandbox.Game.Core;
using BattleSandbox.Game.Save;
using static BattleSandbox.Engine.Interface.InterfaceBuilder;

namespace BattleSandbox.Game.Ui;

/// <summary>
/// The player's kept worlds, opened from the pause menu and from the lobby: keep the world in play
/// as a new one, load one (it becomes the world in play), copy, rename (type on the keyboard, then
/// OK) or delete one (press twice). Each row shows the world's map and the date it was kept. The
/// world in play stays the one world file it always was; these are copies beside it.
/// </summary>
public sealed class WorldSlotsPanel : Component
{
    /// <summary>
    /// The row area is 4 * 96 = 384 high and starts 164 below the panel's top. The last row ends at
    /// 164 + 288 + 86 = 538, just above the page buttons, whose top is at 620 - 80 = 540. More or
    /// taller rows need a taller panel.
    /// </summary>
    public const int RowsPerPage = 4;
    private const float RowHeight = 96f;

    [Authored] internal SceneObject? _Vis;
    [Authored] internal Transform? _Rows;
    [Authored] internal Label? _Status;
    [Authored] internal Label? _PageText;

    /// <summary>The game scene's save manager; null in the lobby, where the world file is kept as it stands.</summary>
    [Authored] internal SaveManager? _SaveManager;

    private readonly List<WorldSlots.Slot> _shown = new();
    /// <summary>
    /// Counted from zero. PressButtonPage keeps it from going below zero and Refresh from going
    /// past the last page.
    /// </summary>
    private int _page;
    /// <summary>
    /// An id rather than a slot or a row, because each Refresh lists the slots again and replaces
    /// the rows. Null means that no rename is under way.
    /// </summary>
    private string? _renamingId;
    private string _typed = "";
    /// <summary>
    /// The name label of the row being renamed. It is valid only until the next Refresh, which
    /// destroys the row and lets BuildRow set it anew.
    /// </summary>
    private Label? _renameLabel;
    /// <summary>
    /// The world whose next Delete press really deletes. Pressing Delete on another row moves the
    /// question there.
    /// </summary>
    private string? _deletingId;

    public bool IsOpen => _Vis is { } vis && vis.ActiveSelf;

    /// <summary>The kept worlds on the page shown, newest first.</summary>
    public IReadOnlyList<WorldSlots.Slot> Shown => _shown;

    public string Status => _Status?.Text ?? "";

    /// <summary>
    /// Made afresh at each use, and null when the world has no data folder; the callers then return
    /// without doing anything.
    /// </summary>
    private WorldSlots? Slots => World.DataFolder is { } data ? new WorldSlots(data) : null;

    /// <summary>
    /// The component sits on the canvas and all that is seen sits under _Vis, so hiding the panel
    /// leaves the component's own object active. The panel starts hidden and without rows; the
    /// first PressButtonOpen fills it.
    /// </summary>
    public static WorldSlotsPanel Build(Engine.Core.World world, SaveManager? saveManager)
    {
        var canvas = CreateCanvas(world, "WorldsCanvas", new Vector2(1280f, 720f), sortOrder: 40);
        var panelComponent = canvas.SceneObject.AddComponent<WorldSlotsPanel>();
        panelComponent._SaveManager = saveManager;
        var vis = CreateStretched(canvas.Transform, "WorldsPanel");
        vis.SceneObject.AddComponent<Image>().Color = new Color(0f, 0f, 0f, 0.55f);
        var panelImage = CreatePanel(vis.Transform, "Panel", Center, Vector2.Zero, new Vector2(980f, 620f));
        panelImage.Color = PanelColor with { A = 0.98f }; // opaque enough to hide the pause menu under it
        var panel = panelImage.Transform;
        CreateLabel(panel, "Title", "Worlds", TopCenter, new Vector2(0f, -18f), new Vector2(600f, 56f), 40f);
        var keep = CreateButton(panel, "SaveAsButton", saveManager is null ? "Keep the world as new" : "Save as new", TopLeft,
            new Vector2(30f, -84f), new Vector2(330f, 60f), fontSize: 26f);
        keep.OnClick.AddListener(panelComponent.PressButtonSaveAs);
        var close = CreateButton(panel, "WorldsCloseButton", "Close", TopRight, new Vector2(-30f, -84f), new Vector2(180f, 60f),
            new Color(0.35f, 0.38f, 0.45f), fontSize: 26f);
        close.OnClick.AddListener(panelComponent.PressButtonClose);
        panelComponent._Rows = CreateRect(panel, "Rows", TopCenter, new Vector2(0f, -164f), new Vector2(920f, RowHeight * RowsPerPage)).Transform;
        var prev = CreateButton(panel, "WorldsPrevButton", "<", BottomLeft, new Vector2(30f, 24f), new Vector2(70f, 56f), fontSize: 30f);
        prev.OnClick.AddListener(() => panelComponent.PressButtonPage(-1));
        var next = CreateButton(panel, "WorldsNextButton", ">", BottomLeft, new Vector2(110f, 24f), new Vector2(70f, 56f), fontSize: 30f);
        next.OnClick.AddListener(() => panelComponent.PressButtonPage(1));
        panelComponent._PageText = CreateLabel(panel, "PageText", "", BottomLeft, new Vector2(190f, 24f), new Vector2(120f, 56f), 24f);
        panelComponent._Status = CreateLabel(panel, "WorldsStatus", "", BottomRight, new Vector2(-30f, 24f), new Vector2(600f, 56f), 22f,
            alignment: TextAlignment.MiddleRight);
        panelComponent._Vis = vis.SceneObject;
        InterfaceWidgets.AddPressFeedback(panel);
        vis.SceneObject.SetActive(false);
        return panelComponent;
    }

    /// <summary>
    /// Adds the "Worlds" button to the pause menu's panel, below its buttons, growing the panel to
    /// hold it (the pause menu is built before the save manager this panel needs).
    /// </summary>
    public void AddToPauseMenu(SceneObject? pauseMenu)
    {
        if (pauseMenu?.Transform.Find("Panel") is not { } panel || panel.SceneObject.GetComponent<RectTransform>() is not { } rect) return;
        // Taken before the panel grows, because the new button hangs from the old bottom edge.
        // With a height of 400 the panel becomes 488 and the button spans 388 to 460 from the top,
        // leaving 28 below it. Each call adds another button and another 88, so call it once per
        // menu.
        float bottom = rect.SizeDelta.Y;
        rect.SizeDelta += new Vector2(0f, 88f);
        var open = CreateButton(panel, "WorldsButton", "Worlds", TopCenter, new Vector2(0f, -bottom + 12f), new Vector2(320f, 72f),
            new Color(0.35f, 0.38f, 0.45f), fontSize: 26f);
        open.OnClick.AddListener(PressButtonOpen);
        WithPressFeedback(open);
    }

    public void PressButtonOpen()
    {
        _Vis?.SetActive(true);
        _page = 0;
        SetStatus("");
        Refresh();
    }

    public void PressButtonClose()
    {
        // Closing drops a half-typed name.
        EndRename(keep: false);
        _Vis?.SetActive(false);
    }

    public void PressButtonPage(int delta)
    {
        // Only the lower end is held here, as the number of pages is known after listing. With 9
        // worlds, "next" on the third page gives 3 and Refresh brings it back to 2.
        _page = Math.Max(0, _page + delta);
        Refresh();
    }

    /// <summary>Keeps the world in play as a new named world (in the game it is saved first).</summary>
    public void PressButtonSaveAs()
    {
        if (Slots is not { } slots) return;
        // A failed save stops here, since the world file would not hold the present state and an
        // outdated copy would be kept as new. Without a save manager the file is copied as it
        // stands.
        if (_SaveManager is not null && !_SaveManager.SaveWorld(GameManager.WorldFileName))
        {
            SetStatus("The world could not be saved; nothing was kept.");
            return;
        }
        Try(() =>
        {
            var slot = slots.SaveAs(GameManager.WorldFileName, null);
            // The newest world comes first, so the first page is where the new one shows when Try
            // refreshes.
            _page = 0;
            SetStatus($"Kept as \"{slot.Name}\".");
        }, "The world could not be kept");
    }

    /// <summary>Makes the kept world the world in play and starts it.</summary>
    public void PressButtonLoad(WorldSlots.Slot slot)
    {
        if (Slots is not { } slots) return;
        // Read before Install replaces the world in play, so an unreadable kept world costs the
        // player nothing.
        if (slots.Read(slot) is null)
        {
            SetStatus($"\"{slot.Name}\" cannot be read; it is left as it is.");
            return;
        }
        // Try swallows disk failures, so this flag is how the code after it knows that the world
        // file was replaced. Without it a failed install would still restart the scene.
        bool installed = false;
        Try(() =>
        {
            slots.Install(slot, GameManager.WorldFileName, ProtectedFiles.Of(World));
            installed = true;
        }, $"\"{slot.Name}\" could not be loaded");
        if (!installed) return;
        // The scene starts at normal speed, whatever time scale was set while the panel was open.
        World.Time.TimeScale = 1f;
        World.Scenes.Load(SampleScene.Name);
    }

    public void PressButtonDuplicate(WorldSlots.Slot slot)
    {
        if (Slots is not { } slots) return;
        Try(() => SetStatus($"Copied as \"{slots.Duplicate(slot).Name}\"."), $"\"{slot.Name}\" could not be copied");
    }

    /// <summary>The first press starts typing a new name on the keyboard; the second (OK) keeps it.</summary>
    public void PressButtonRename(WorldSlots.Slot slot)
    {
        if (_renamingId == slot.Id)
        {
            EndRename(keep: true);
            return;
        }
        // Only one row is renamed at a time: a name being typed for another row is dropped.
        EndRename(keep: false);
        // The id and the text must be set before Refresh, because BuildRow reads both to show the
        // typed name and the "OK" button.
        _renamingId = slot.Id;
        _typed = slot.Name;
        Refresh();
        SetStatus("Type the new name, then OK.");
    }

    /// <summary>The first press asks; the second deletes.</summary>
    public void PressButtonDelete(WorldSlots.Slot slot)
    {
        if (Slots is not { } slots) return;
        if (_deletingId != slot.Id)
        {
            _deletingId = slot.Id;
            // Redraws the row so that its button reads "Sure?".
            Refresh();
            SetStatus($"Press again to delete \"{slot.Name}\".");
            return;
        }
        // Cleared before the attempt, so after a failed delete the player is asked again, and the
        // Refresh in Try draws a plain "Delete".
        _deletingId = null;
        Try(() => { slots.Delete(slot); SetStatus($"\"{slot.Name}\" deleted."); }, $"\"{slot.Name}\" could not be deleted");
    }

    /// <summary>Typing a name (tests and the desktop keyboard both come through the engine's keys).</summary>
    public void TypeText(string text)
    {
        if (_renamingId is null) return;
        // Joins first, then cuts to the limit; the smaller of the two lengths keeps the range
        // inside the string. Were the limit 20, 18 letters plus "abcd" would keep "ab".
        _typed = (_typed + text)[..Math.Min(_typed.Length + text.Length, WorldSlots.MaxNameLength)];
        ShowTyped();
    }

    protected override void Update()
    {
        if (!IsOpen || _renamingId is null) return;
        var input = World.Input;
        bool shift = input.GetKey(Key.Shift);
        // Counts on the letter keys following one another in the enum and being named by their
        // capital letter, which is lowered unless Shift is held.
        for (var k = Key.A; k <= Key.Z; k++)
            if (input.GetKeyDown(k)) TypeText(shift ? k.ToString() : k.ToString().ToLowerInvariant());
        // A digit key's own name would give "D7", so the digit is its distance from D0: D7 - D0 =
        // 7.
        for (var k = Key.D0; k <= Key.D9; k++)
            if (input.GetKeyDown(k)) TypeText(((int)(k - Key.D0)).ToString(CultureInfo.InvariantCulture));
        if (input.GetKeyDown(Key.Space)) TypeText(" ");
        if (input.GetKeyDown(Key.Minus)) TypeText("-");
        if (input.GetKeyDown(Key.Backspace) && _typed.Length > 0)
        {
            _typed = _typed[..^1];
            ShowTyped();
        }
        // Checked last, so that characters pressed in the same frame as Enter still get into the
        // name.
        if (input.GetKeyDown(Key.Enter)) EndRename(keep: true);
    }

    private void EndRename(bool keep)
    {
        if (_renamingId is not { } id) return;
        // Cleared before the Refresh on either path below, or the row would be rebuilt as still
        // being renamed. The id is kept in a local for the lookup.
        _renamingId = null;
        if (keep && Slots is { } slots && slots.List().FirstOrDefault(s => s.Id == id) is { } slot)
            Try(() => { slots.Rename(slot, _typed); SetStatus("Renamed."); }, "The name could not be kept");
        else Refresh();
    }

    private void ShowTyped()
    {
        // Changes the one label instead of calling Refresh, which would read every shown world and
        // draw its map again for each key.
        if (_renameLabel is not null) _renameLabel.Text = _typed + "_";
    }

    /// <summary>
    /// Runs a file action and redraws the rows whether it worked or failed. Only disk and access
    /// failures are caught; any other exception passes through and skips the redraw. Actions set
    /// their success text as their last step, so a failure leaves only the failure text.
    /// </summary>
    private void Try(Action action, string failure)
    {
        try
        {
            action();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            World.Log.Warning($"{failure}: {ex.Message}");
            SetStatus($"{failure}.");
        }
        Refresh();
    }

    private void SetStatus(string text)
    {
        if (_Status is not null) _Status.Text = text;
    }

    /// <summary>Rebuilds the rows of the page shown.</summary>
    private void Refresh()
    {
        if (_Rows is null || Slots is not { } slots) return;
        // Walks a copy of the children, so destroying them cannot disturb the loop.
        foreach (var child in _Rows.Children.ToArray()) World.Destroy(child.SceneObject);
        _renameLabel = null;
        var all = slots.List();
        // Rounds up: 9 worlds give (9 + 3) / 4 = 3 pages. No worlds give 0, raised to 1 so that
        // the text reads "1 / 1" and the page index stays at 0.
        int pages = Math.Max(1, (all.Count + RowsPerPage - 1) / RowsPerPage);
        // Deleting can empty the last page: with 5 worlds on two pages, removing the fifth leaves
        // one page, and the view steps back to it.
        _page = Math.Min(_page, pages - 1);
        _shown.Clear();
        _shown.AddRange(all.Skip(_page * RowsPerPage).Take(RowsPerPage));
        if (_PageText is not null) _PageText.Text = $"{_page + 1} / {pages}";
        if (all.Count == 0)
        {
            CreateLabel(_Rows, "NoWorlds", "No kept worlds yet.", Center, Vector2.Zero, new Vector2(600f, 60f), 26f);
            return;
        }
        for (int i = 0; i < _shown.Count; i++) BuildRow(slots, _shown[i], i);
    }

    private void BuildRow(WorldSlots slots, WorldSlots.Slot slot, int index)
    {
        var row = CreateImage(_Rows!, "WorldRow", TopCenter, new Vector2(0f, -index * RowHeight), new Vector2(920f, RowHeight - 10f),
            new Color(1f, 1f, 1f, 0.08f), cornerRadius: 12f).Transform;
        // Each rebuild reads the whole saved world to draw its map. One that cannot be read gets a
        // "?" but keeps its buttons, so it can still be deleted.
        if (slots.Read(slot) is { } world)
        {
            var picture = Sprite.Create(WorldThumbnail.Draw(world, slot.Id));
            CreateImage(row, "Picture", new Vector2(0f, 0.5f), new Vector2(16f, 0f), new Vector2(76f, 76f), Color.White, picture);
        }
        else
        {
            CreateLabel(row, "Picture", "?", new Vector2(0f, 0.5f), new Vector2(16f, 0f), new Vector2(76f, 76f), 40f);
        }
        bool renaming = _renamingId == slot.Id;
        var name = CreateLabel(row, "WorldName", renaming ? _typed + "_" : slot.Name, new Vector2(0f, 0.5f), new Vector2(110f, 14f),
            new Vector2(400f, 40f), 28f, alignment: TextAlignment.MiddleLeft);
        if (renaming) _renameLabel = name;
        CreateLabel(row, "WorldDate", slot.SavedUtc.ToLocalTime().ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture),
            new Vector2(0f, 0.5f), new Vector2(110f, -22f), new Vector2(400f, 30f), 20f, new Color(0.8f, 0.84f, 0.9f), TextAlignment.MiddleLeft);
        RowButton(row, "LoadWorldButton", "Load", 0, () => PressButtonLoad(slot), new Color(0.25f, 0.7f, 0.4f));
        RowButton(row, "CopyWorldButton", "Copy", 1, () => PressButtonDuplicate(slot), null);
        RowButton(row, "RenameWorldButton", renaming ? "OK" : "Rename", 2, () => PressButtonRename(slot), null);
        RowButton(row, "DeleteWorldButton", _deletingId == slot.Id ? "Sure?" : "Delete", 3, () => PressButtonDelete(slot),
            new Color(0.85f, 0.3f, 0.25f));
    }

    private void RowButton(Transform row, string name, string text, int slotIndex, Action onClick, Color? color)
    {
        // Placed from the row's right edge, 112 apart for a width of 104, which leaves gaps of 8.
        // Index 3 sits at -16 and index 0 at -16 - 336 = -352; a fifth button would need the 3
        // changed.
        var button = CreateButton(row, name, text, new Vector2(1f, 0.5f), new Vector2(-16f - (3 - slotIndex) * 112f, 0f),
            new Vector2(104f, 56f), color, fontSize: 22f);
        button.OnClick.AddListener(onClick);
        WithPressFeedback(button);
    }

    // Every button of the game punches and clicks; rows made while playing get theirs through the container.
    private void WithPressFeedback(Button button) => World.Container.Inject(ButtonPressAnim.AddTo(button));
}
