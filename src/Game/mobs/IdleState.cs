/*
 * Adds up frame time against a random wait drawn on entry, then hands the mob to patrol, unless
 * LeftRest returns true first.
 */
using BattleSandbox.Game.WorldItems;

namespace BattleSandbox.Game.Mobs;

/// <summary>Standing for a random 2 to 5 s; a walk ordered earlier is left to run out.</summary>
public sealed class IdleState : State
{
    private float _waitTime;
    private float _timer;
    private CargoController? _cargo;

    public IdleState(Mob mob) : base(mob) { }

    public float WaitTime => _waitTime;

    public override void Enter()
    {
        _waitTime = RandomWait();
        _timer = 0f;
        _mob.SetAnim(Mob.AnimStand);
        // Looked up once per entry, so a cargo component added during the rest goes unnoticed
        // until the next one.
        _cargo = _mob.GetComponent<CargoController>();
    }

    public override void Update()
    {
        if (LeftRest(_cargo)) return;
        if (_timer > _waitTime) _mob.SetState(_mob.States.Patrol);
        else _timer += DeltaTime;
    }

    public override void Exit() => _mob.SetAnim(Mob.AnimStand);
}
