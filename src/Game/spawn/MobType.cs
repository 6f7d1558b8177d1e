namespace BattleSandbox.Game.Spawn;

/// <summary>The team a spawned item belongs to. Stored as its number in the world file.</summary>
public enum MobType
{
    Neutral = 0,
    Friend = 1,
    Enemy = 2,
    Bandit = 3,
    Maniac = 4,
    Zombie = 5,
}
