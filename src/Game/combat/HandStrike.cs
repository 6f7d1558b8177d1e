using System.Numerics;
using BattleSandbox.Engine.Physics;
using BattleSandbox.Game.Spawn;

namespace BattleSandbox.Game.Combat;

/// <summary>The blow of the hand weapons: the nearest health component in reach whose team is not the spared one.</summary>
public static class HandStrike
{
    /// <summary>Hurts the chosen health component and returns it; null when nothing is in reach.</summary>
    public static HealthController? Strike(Gun gun, MobType spared, List<Collider> found)
    {
        var manager = gun.GunManager;
        var mob = manager?.Mob;
        if (manager is null || mob is null || gun.GunSO is not { } entry) return null;
        float reach = entry.AttackDistance;
        float best = reach + 1f;
        HealthController? chosen = null;
        var from = mob.Transform.Position;
        gun.World.Physics.OverlapSphere(manager.Transform.Position, reach, found);
        foreach (var collider in found)
        {
            // Dead ones are not skipped: a body lying nearest takes the blow.
            if (collider.SceneObject.GetComponent<HealthController>() is not { } health || health.MobType == spared) continue;
            float d = Vector3.Distance(from, health.Transform.Position);
            if (d < best)
            {
                best = d;
                chosen = health;
            }
        }
        found.Clear();
        chosen?.TakeDamage(HitRecord.For(mob, entry, chosen.Transform.Position));
        return chosen;
    }
}
