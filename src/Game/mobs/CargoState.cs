using System.Numerics;
using BattleSandbox.Engine.Core;
using BattleSandbox.Game.WorldItems;

namespace BattleSandbox.Game.Mobs;

/// <summary>
/// A worker carrying cargo to the nearest fitting house of its team, looking again for one about once a
/// second, and delivering within <see cref="DeliverDistance"/>. Deaf to everything else: it neither flees
/// nor fights nor notices its own death until it has delivered or lost its load.
/// </summary>
public sealed class CargoState : State
{
    public const float DeliverDistance = 3f;
    public const float HouseCheckPeriod = 1f;
    /// <summary>Carriers make for a random point this close to the house, so they do not queue on one spot.</summary>
    public const float ArrivalSpread = 2.5f;

    private House? _house;
    private CargoController? _cargo;
    private float _checkTime;
    private Transform? _mobTransform;
    private Transform? _houseTransform;

    public CargoState(Mob mob) : base(mob) { }

    public House? House => _house;

    // The object is re-entered for every load (see MobStates): everything one carrying trip uses starts here.
    public override void Enter()
    {
        _cargo = _mob.CargoController;
        _mobTransform = _mob.Transform;
        _checkTime = 0f;
        _houseTransform = null;
        _house = _mob.GetNearestHouse();
        if (_house is null) return;
        _houseTransform = _house.Transform;
        SetDestination();
    }

    public override void Update()
    {
        if (_cargo?.CargoItem is not { } cargo)
        {
            _mob.SetState(_mob.States.Idle);
            return;
        }
        if (_checkTime > 0f) _checkTime -= DeltaTime;
        else
        {
            _checkTime = HouseCheckPeriod;
            if (!CheckHouse()) return;
        }
        if (_houseTransform is null || _house is not { } house || _mobTransform is null) return;
        // A house deleted since the last check takes nothing: the next check finds another.
        if (house.Exists() && Vector3.Distance(_houseTransform.Position, _mobTransform.Position) <= DeliverDistance)
        {
            cargo.DropItem(house);
            _mob.SetState(_mob.States.Idle);
        }
        else if (_mob.Agent is { HasPath: false, PathPending: false }) SetDestination();
    }

    public override void Exit()
    {
        if (_mob.Agent is { } agent && _mobTransform is not null) agent.SetDestination(_mobTransform.Position);
        _cargo?.DropItem();
    }

    private void SetDestination()
    {
        if (_houseTransform is null) return;
        var house = _houseTransform.Position;
        var offset = _mob.World.Random.InsideUnitCircle() * ArrivalSpread;
        _mob.Agent?.SetDestination(new Vector3(house.X + offset.X, house.Y, house.Z + offset.Y));
        _mob.SetAnim(Mob.AnimMove);
    }

    // False when no fitting house is left: the load is put down and the mob has turned idle.
    private bool CheckHouse()
    {
        if (_house is { } current && current.Exists()) return true;
        _house = _mob.GetNearestHouse();
        if (_house is null)
        {
            _houseTransform = null;
            _cargo?.DropItem();
            _mob.SetState(_mob.States.Idle);
            return false;
        }
        _houseTransform = _house.Transform;
        _mob.Agent?.SetDestination(_houseTransform.Position);
        return true;
    }
}
