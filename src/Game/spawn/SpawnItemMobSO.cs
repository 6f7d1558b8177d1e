namespace BattleSandbox.Game.Spawn;

/// <summary>A mob kind.</summary>
public sealed class SpawnItemMobSO : SpawnItemSO
{
    /// <summary>Every shot of the mob's gun does the gun's damage times this.</summary>
    public float DamageMultiplier = 1f;

    /// <summary>Every hit the mob takes is divided by this.</summary>
    public float HealthMultiplier = 1f;
}
