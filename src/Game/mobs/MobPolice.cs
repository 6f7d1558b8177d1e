using System.Numerics;
using BattleSandbox.Engine.Physics;
using BattleSandbox.Game.Spawn;

namespace BattleSandbox.Game.Mobs;

/// <summary>
/// Police: once a second it looks for a living VIP within 20 units of any team, enrols as one of its guards
/// and then guards (<see cref="PoliceSecurityState"/>) wherever it would patrol. It walks only where its VIP
/// sends it; it leaves the formation to fight and comes back to guarding afterwards.
/// </summary>
public sealed class MobPolice : Mob
{
    public const float FindRadius = 20f;

    private MobVIP? _mobVIP;
    private PoliceSecurityState? _security;

    // PERF: the VIP search's query results, reused.
    private readonly List<Collider> _vipsFound = new();

    /// <summary>The VIP this police mob guards, or none.</summary>
    public MobVIP? MobVIP => _mobVIP;

    /// <summary>This mob's guard state, re-entered at each stay like the common ones.</summary>
    public PoliceSecurityState Security => _security ??= new PoliceSecurityState(this);

    public override void Init(SpawnItemSO spawnItemSO)
    {
        base.Init(spawnItemSO);
        InvokeRepeating(nameof(FindMobVIP), 0f, 1f);
    }

    protected override bool PlansStays => false;

    protected override void Update()
    {
        base.Update();
        if (_mobVIP is not null && !IsAlive(_mobVIP)) _mobVIP = null;
    }

    /// <summary>While it guards a living VIP, a patrol asked for is guarding instead.</summary>
    public override void SetState(State newState)
    {
        if (newState is PatrolState && _mobVIP is not null && IsAlive(_mobVIP)) newState = Security;
        base.SetState(newState);
    }

    /// <summary>Walks to a place in the VIP's formation, unless dead or steered by the player.</summary>
    public void SetDestination(Vector3 position)
    {
        if (!IsAlive(this) || IsPlayerControlled || Agent is null) return;
        if (Agent.IsOnNavMesh) Agent.SetDestination(position);
        SetAnim(Agent.Velocity.Length() > 0.2f ? AnimMove : AnimStand);
    }

    /// <summary>Scheduled every second: enrols with the first living VIP within reach that has room.</summary>
    private void FindMobVIP()
    {
        if (_mobVIP is not null && IsAlive(_mobVIP)) return;
        World.Physics.OverlapSphere(Transform.Position, FindRadius, _vipsFound);
        foreach (var collider in _vipsFound)
        {
            if (collider.SceneObject.GetComponent<MobVIP>() is not { } vip || !IsAlive(vip)) continue;
            if (!vip.AddSecurity(this, out var got)) continue;
            _mobVIP = got;
            break;
        }
        _vipsFound.Clear();
        if (_mobVIP is not null) StateMachine?.ChangeState(Security);
    }

    /// <summary>Alive as the escort reads it: the mob still exists and its health is above 0.</summary>
    internal static bool IsAlive(Mob mob) => mob.Exists() && mob.HealthController is { } health && health.Health > 0f;
}
