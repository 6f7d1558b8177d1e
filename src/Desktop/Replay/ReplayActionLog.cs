using System.Globalization;
using BattleSandbox.Engine.Core;
using BattleSandbox.Engine.Timing;
using BattleSandbox.Game.Input;
using BattleSandbox.Game.Mobs;
using BattleSandbox.Game.Spawn;
using BattleSandbox.Game.WorldItems;

namespace BattleSandbox.Desktop.Replay;

/// <summary>
/// Writes down, as they happen, the player's actions that change the world: placements, deletions,
/// team switches, taking and leaving control, and the time bar's speed and pause. A recording keeps
/// these lines beside the inputs that caused them, for reading: the viewer marks them on its seek bar
/// and headless playing prints them. Playing never needs them (the inputs already make the actions).
/// </summary>
internal sealed class ReplayActionLog
{
    private readonly Action<string> _note;
    private SpawnManager? _spawnManager;
    private MobController? _mobController;
    private Mob? _controlled;
    private int _speedIndex = FramePacer.NormalSpeedIndex;
    private bool _paused;

    public ReplayActionLog(Action<string> note) => _note = note;

    /// <summary>Called once per step, before it: finds a newly loaded game scene, and notes what changed since.</summary>
    public void Poll(World world)
    {
        // Cheap while the game scene stands: a search only while there is none (the first scene, the lobby).
        if (_spawnManager is null || !_spawnManager.Exists()) Attach(world);

        var controlled = _mobController is { IsControlling: true } c ? c.SelectedMob : null;
        if (controlled != _controlled)
        {
            if (_controlled is not null) _note($"left control of {Name(_controlled)}");
            if (controlled is not null) _note($"took control of {Name(controlled)}");
            _controlled = controlled;
        }

        var pacer = world.Pacer;
        if (pacer.SpeedIndex != _speedIndex)
        {
            _speedIndex = pacer.SpeedIndex;
            _note($"speed {pacer.Speed.ToString("0.##", CultureInfo.InvariantCulture)}x");
        }
        if (pacer.Paused != _paused)
        {
            _paused = pacer.Paused;
            _note(_paused ? "paused" : "resumed");
        }
    }

    private void Attach(World world)
    {
        _spawnManager = world.FindObjectOfType<SpawnManager>();
        _mobController = null;
        _controlled = null;
        if (_spawnManager is null) return;
        _mobController = world.FindObjectOfType<MobController>();
        _spawnManager.PlacedEvent.AddListener(item =>
        {
            var p = item.Transform.Position;
            _note(string.Create(CultureInfo.InvariantCulture, $"placed {Name(item)} at ({p.X:0.0}, {p.Z:0.0})"));
        });
        foreach (var menu in world.FindObjectsOfType<ObjectMenu>(includeInactive: true))
        {
            var m = menu;
            m.DeletePressedEvent.AddListener(() =>
            {
                if (m.ShownItem is { } item) _note($"deleted {Name(item)}");
            });
            if (m is ObjectMenuMob mobMenu)
                mobMenu.TeamSwitchedEvent.AddListener(change => _note($"switched {Name(change.Mob, change.From)} to {change.Mob.MobType}"));
        }
    }

    private static string Name(SpawnItem item, MobType? team = null) =>
        $"{item.ItemSO?.ItemName ?? item.SceneObject.Name} ({team ?? item.MobType}) #{item.SceneObject.Id}";
}
