using BattleSandbox.Engine.Physics;
using BattleSandbox.Game.Spawn;

namespace BattleSandbox.Game.Combat;

/// <summary>A hand weapon, or the bare hand ("Hand"): strikes the nearest health in reach of another team.</summary>
public sealed class HandGun : Gun
{
    private MobType _mobType;

    // PERF: the strike's query results, reused by every strike of this gun.
    private readonly List<Collider> _found = new();

    public override bool TryShot(MobType mobType)
    {
        _mobType = mobType;
        if (!RestartTimer()) return false;
        HandStrike.Strike(this, _mobType, _found);
        return true;
    }
}
