using BattleSandbox.Engine.Injection;
using BattleSandbox.Game.Combat;
using BattleSandbox.Game.Input;
using BattleSandbox.Game.Spawn;

namespace BattleSandbox.Game.Mobs;

/// <summary>
/// Base of every autonomous character. For now it carries its data and its health; sensing,
/// moving and fighting arrive with the mob work.
/// </summary>
public abstract class Mob : SpawnItem
{
    public float DetectionRadius = 10f;
    public float FleeHealthThresholdMin = 20f;
    public float FleeHealthThresholdMax = 50f;

    /// <summary>The mob's health component, set in the template.</summary>
    public HealthController? HealthController;

    /// <summary>The mob's gun manager, on a child object; set in the template.</summary>
    public GunManager? GunManager;

    /// <summary>True while the player steers this mob.</summary>
    [Engine.Core.Runtime] public bool IsPlayerControlled;

    [Inject] protected MobController _mobController = null!;

    public bool IsDead => HealthController is { } health && health.Health <= 0f;
}
