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

    /// <summary>
    /// Whether this frame's stay, with no target seen, would do nothing but wait: no load to carry, and either
    /// still walking or standing with time left (then <paramref name="timer"/> is the timer after the frame).
    /// Reads only; safe beside other mobs' plans.
    /// </summary>
    internal bool OnlyWaits(bool arrived, float deltaTime, out float timer)
    {
        timer = _timer;
        // A load only comes through the mob's own controller, which then forgets the plan.
        if (_cargo is not null && (_cargo.CargoItem is not null || !ReferenceEquals(_cargo.Mob, _mob))) return false;
        if (!arrived) return true;
        if (!_mob.ShowsAnim(Mob.AnimStand)) return false; // the first frame at the end sets the pose
        timer = _timer + deltaTime;
        return timer < _waitTime;
    }

    /// <summary>Takes the wait worked out ahead.</summary>
    internal void Waited(float timer) => _timer = timer;
}
