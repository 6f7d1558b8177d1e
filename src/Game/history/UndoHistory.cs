using BattleSandbox.Engine.Core;
using BattleSandbox.Engine.Injection;
using BattleSandbox.Engine.Input;
using BattleSandbox.Game.Input;
using BattleSandbox.Game.Mobs;
using BattleSandbox.Game.Spawn;
using BattleSandbox.Game.WorldItems;

namespace BattleSandbox.Game.History;

/// <summary>
/// Undo and redo of the player's own changes to the world, up to <see cref="Capacity"/> steps:
/// a placement (one tap or drag of the spawn tool is one step), a deletion from a context menu
/// (undone, the item comes back with its entry, position and team; redone, the restored item goes
/// again), a team switch. Ctrl+Z undoes; Ctrl+Shift+Z or Ctrl+Y redoes; the two buttons do the same.
/// A step whose item the battle has since destroyed does what it still can and is spent.
/// </summary>
public sealed class UndoHistory : Component
{
    public const int Capacity = 100;

    [Authored] internal InputStatePlayerInGame? _InGame;

    [Inject] private SpawnManager _spawnManager = null!;

    private sealed record Step(PlayerAction Action, List<ItemHandle> Items);

    private readonly LinkedList<Step> _done = new();
    private readonly Stack<Step> _undone = new();
    private readonly Dictionary<SpawnItem, ItemHandle> _handles = new(ReferenceEqualityComparer.Instance);
    private Step? _openPlacement;
    private int _openStroke = -1;

    public int UndoCount => _done.Count;

    public int RedoCount => _undone.Count;

    /// <summary>The steps that can be undone, oldest first.</summary>
    public IEnumerable<PlayerAction> Actions => _done.Select(s => s.Action);

    protected override void Start()
    {
        _spawnManager.PlacedEvent.AddListener(OnPlaced);
        if (_InGame is null) return;
        foreach (var menu in _InGame._ObjectMenu)
        {
            var m = menu;
            m.DeletePressedEvent.AddListener(() => OnDeletePressed(m));
            if (m is ObjectMenuMob mobMenu) mobMenu.TeamSwitchedEvent.AddListener(OnTeamSwitched);
        }
    }

    protected override void Update()
    {
        if (World.Time.IsCatchUpStep) return;
        var input = World.Input;
        if (!input.GetKey(Key.Control)) return;
        if (input.GetKeyDown(Key.Y) || (input.GetKeyDown(Key.Z) && input.GetKey(Key.Shift))) Redo();
        else if (input.GetKeyDown(Key.Z)) Undo();
    }

    // ---- recording ----

    private void OnPlaced(SpawnItem item)
    {
        int stroke = _InGame?.StrokeCount ?? -1;
        var handle = HandleOf(item);
        if (_openPlacement is { } open && stroke == _openStroke && _done.Last?.Value == open)
        {
            var records = new List<ItemRecord>(((PlacementAction)open.Action).Items) { ItemRecord.Of(item) };
            var grown = open with { Action = new PlacementAction(records) };
            grown.Items.Add(handle);
            _done.RemoveLast();
            _done.AddLast(grown);
            _openPlacement = grown;
            return;
        }
        _openPlacement = Push(new PlacementAction(new[] { ItemRecord.Of(item) }), handle);
        _openStroke = stroke;
    }

    private void OnDeletePressed(ObjectMenu menu)
    {
        if (!menu.IsOpen || _InGame?.MenuItem is not { } item || !item.Exists() || item.MenuType != menu.MenyType) return;
        Push(new DeletionAction(ItemRecord.Of(item)), HandleOf(item));
    }

    private void OnTeamSwitched((Mob Mob, MobType From) e) =>
        Push(new TeamSwitchAction(ItemRecord.Of(e.Mob), e.From, e.Mob.MobType), HandleOf(e.Mob));

    private Step Push(PlayerAction action, ItemHandle handle)
    {
        var step = new Step(action, new List<ItemHandle> { handle });
        _done.AddLast(step);
        if (_done.Count > Capacity) _done.RemoveFirst();
        _undone.Clear();
        _openPlacement = null;
        // PERF: items the battle destroyed keep no entry for long; a sweep now and then is enough.
        if (_handles.Count > 8 * Capacity)
            foreach (var dead in _handles.Keys.Where(i => !i.Exists()).ToList()) _handles.Remove(dead);
        return step;
    }

    private ItemHandle HandleOf(SpawnItem item)
    {
        if (!_handles.TryGetValue(item, out var handle)) _handles[item] = handle = new ItemHandle(item);
        return handle;
    }

    // ---- undo and redo ----

    public void PressButtonUndo() => Undo();

    public void PressButtonRedo() => Redo();

    public bool Undo()
    {
        if (_done.Last is not { } last) return false;
        _done.RemoveLast();
        _openPlacement = null;
        var step = last.Value;
        switch (step.Action)
        {
            case PlacementAction: RemoveAll(step); break;
            case DeletionAction deletion: Restore(step.Items[0], deletion.Item); break;
            case TeamSwitchAction team: SetTeam(step.Items[0], team.From); break;
        }
        _undone.Push(step);
        return true;
    }

    public bool Redo()
    {
        if (!_undone.TryPop(out var step)) return false;
        switch (step.Action)
        {
            case PlacementAction placement:
                for (int i = 0; i < step.Items.Count; i++) Restore(step.Items[i], placement.Items[i]);
                break;
            case DeletionAction: RemoveAll(step); break;
            case TeamSwitchAction team: SetTeam(step.Items[0], team.To); break;
        }
        _done.AddLast(step);
        _openPlacement = null;
        return true;
    }

    private void RemoveAll(Step step)
    {
        foreach (var handle in step.Items)
        {
            if (handle.Live is { } item)
            {
                _handles.Remove(item);
                World.Destroy(item.SceneObject);
            }
            handle.Item = null;
        }
        // A menu left open on a removed item would act on nothing.
        _InGame?.CloseAllObjectMenu();
    }

    private void Restore(ItemHandle handle, ItemRecord record)
    {
        if (handle.Live is not null) return;
        if (_spawnManager.SpawnItem(record.ItemName, record.Position, record.Team) is not { } item) return;
        handle.Item = item;
        _handles[item] = handle;
    }

    private static void SetTeam(ItemHandle handle, MobType team)
    {
        if (handle.Live is Mob mob && mob.MobType != team) mob.ChangeTeam(team);
    }
}
