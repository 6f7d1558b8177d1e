/*
 * Picks one flight point on entry, then each frame checks death first and recovery second, and
 * otherwise heals while the mob runs or pauses between random walks.
 */
namespace BattleSandbox.Game.Mobs;

/// <summary>Runs away from the target and heals 10 a second until health is back at the upper threshold.</summary>
public sealed class FleeState : State
{
    public const float HealPerSecond = 10f;
    public const float WanderRadius = 100f;

    private float _waitTime;
    private float _timer;

    public FleeState(Mob mob) : base(mob) { }

    public float WaitTime => _waitTime;

    public override void Enter()
    {
        _timer = 0f;
        _mob.SetFleeDestination();
        _waitTime = RandomWait();
        _mob.SetAnim(Mob.AnimMove);
    }

    public override void Update()
    {
        if (Health <= 0f) _mob.SetState(_mob.States.Death);
        else if (Health >= _mob.FleeHealthThresholdMax) _mob.SetState(_mob.States.Patrol);
        else
        {
            if (Arrived)
            {
                _mob.SetAnim(Mob.AnimStand);
                _timer += DeltaTime;
                // The timer grows only while arrived, and the wait is drawn once on entry, so the
                // pauses within one flight share the same length.
                if (_timer >= _waitTime)
                {
                    _mob.SetRandomDestination(WanderRadius);
                    _mob.SetAnim(Mob.AnimMove);
                    _timer = 0f;
                }
            }
            // Heals on the run as well as at rest; with the default thresholds, 20 to 50 takes
            // about 3 s without further hits.
            _mob.HealthController?.AddHealth(HealPerSecond * DeltaTime);
        }
    }

    public override void Exit() => _mob.SetAnim(Mob.AnimStand);
}
