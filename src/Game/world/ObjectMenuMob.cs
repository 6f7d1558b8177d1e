using BattleSandbox.Engine.Core;
using BattleSandbox.Engine.Injection;
using BattleSandbox.Engine.Interface;
using BattleSandbox.Engine.Maths;
using BattleSandbox.Game.Input;
using BattleSandbox.Game.Spawn;

namespace BattleSandbox.Game.WorldItems;

/// <summary>The mob's menu: its name and team colour, take control, change team, delete.</summary>
public sealed class ObjectMenuMob : ObjectMenu
{
    [Authored] internal Image? _ImageTeam;

    [Inject] private MobController _mobController = null!;
    [Inject] private SpawnManager _spawnManager = null!;

    public ObjectMenuMob() => _MenuType = ObjectMenuType.Mob;

    public Color TeamColor => _ImageTeam?.Color ?? Color.Clear;

    public override void OpenMenu(SpawnItemSO? itemSO)
    {
        base.OpenMenu(itemSO);
        SetTeamColor();
    }

    /// <summary>Friend and Enemy show their team colours; every other side is transparent.</summary>
    public void SetTeamColor()
    {
        if (_ImageTeam is null) return;
        var team = _mobController.SelectedMob?.MobType ?? MobType.Neutral;
        _ImageTeam.Color = team switch
        {
            MobType.Friend => _spawnManager._ColorTeam_1,
            MobType.Enemy => _spawnManager._ColorTeam_2,
            _ => new Color(0f, 0f, 0f, 0f),
        };
    }

    /// <summary>Closes first, so no stale deletion handler can reach the mob being steered.</summary>
    public void PressButtonTakeControl()
    {
        PressButtonCloseMenu();
        _mobController.ActivateMobControl();
    }

    public void PressButtonChangeTeam()
    {
        if (_mobController.SelectedMob is { } mob)
        {
            var before = mob.MobType;
            mob.ChangeTeam(mob.MobType == MobType.Friend ? MobType.Enemy : MobType.Friend);
            if (mob.MobType != before) _teamSwitchedEvent.Invoke((mob, before));
        }
        SetTeamColor();
    }

    private readonly GameEvent<(Mobs.Mob Mob, MobType From)> _teamSwitchedEvent = new();

    /// <summary>A mob's team was switched from this menu: the mob and the team it had (the undo history listens).</summary>
    public GameEvent<(Mobs.Mob Mob, MobType From)> TeamSwitchedEvent => _teamSwitchedEvent;
}
