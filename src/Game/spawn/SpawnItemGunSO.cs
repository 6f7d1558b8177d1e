namespace BattleSandbox.Game.Spawn;

/// <summary>A gun or hand weapon.</summary>
public sealed class SpawnItemGunSO : SpawnItemSO
{
    /// <summary>Seconds between two shots.</summary>
    public float ShotDelay = 1f;

    /// <summary>A mob holding the gun attacks only targets nearer than this.</summary>
    public float AttackDistance = 1.5f;

    /// <summary>One hit, before the holder's multiplier.</summary>
    public float Damage = 10f;
}
