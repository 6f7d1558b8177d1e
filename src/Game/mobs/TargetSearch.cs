using System.Numerics;
using BattleSandbox.Engine.Core;
using BattleSandbox.Engine.Physics;
using BattleSandbox.Game.Combat;

namespace BattleSandbox.Game.Mobs;

/// <summary>
/// The mob's target search: of the colliders within the radius (all layers), the one nearest the mob
/// whose object has a living health component of another team, not the mob's own. Of two at exactly
/// the same distance the one the overlap query returns first wins.
/// </summary>
public static class TargetSearch
{
    /// <summary>The search as an overlap query and a scan of everything it returns.</summary>
    public static HealthController? Plain(Transform mob, HealthController own, float radius, List<Collider> buffer)
    {
        var pos = mob.Position;
        mob.SceneObject.World!.Physics.OverlapSphere(pos, radius, buffer, Layers.AllLayers);
        HealthController? candidate = null;
        float best = radius;
        foreach (var collider in buffer)
        {
            float d = Vector3.Distance(pos, collider.Transform.Position);
            if (d >= best) continue;
            if (collider.SceneObject.GetComponent<HealthController>() is not { } health) continue;
            if (ReferenceEquals(health, own) || health.Health <= 0f || health.MobType == own.MobType) continue;
            candidate = health;
            best = d;
        }
        buffer.Clear();
        return candidate;
    }
}
