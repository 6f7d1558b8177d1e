using BattleSandbox.Game.WorldItems;

namespace BattleSandbox.Game.Mobs;

/// <summary>Walks to random points within 10, resting a random 2 to 5 s (drawn once per stay) after each walk.</summary>
public sealed class PatrolState : State
{
    public const float WalkRadius = 10f;

    private float _waitTime;
    private float _timer;
    private CargoController? _cargo;

    public PatrolState(Mob mob) : base(mob) { }

    public float WaitTime => _waitTime;

    public override void Enter()
    {
        _timer = 0f;
        _mob.SetRandomDestination(WalkRadius);
        _waitTime = RandomWait();
        _mob.SetAnim(Mob.AnimMove);
        _cargo = _mob.GetComponent<CargoController>();
    }

    public override void Update()
    {
        if (LeftRest(_cargo)) return;
        if (Arrived)
        {
            _mob.SetAnim(Mob.AnimStand);
            _timer += DeltaTime;
            if (_timer < _waitTime) return;
            _mob.SetRandomDestination(WalkRadius);
            _mob.SetAnim(Mob.AnimMove);
            _timer = 0f;
        }
    }

    public override void Exit() => _mob.SetAnim(Mob.AnimStand);
}
