namespace BattleSandbox.Game.Mobs;

/// <summary>The zombie, whose victims rise as zombies.</summary>
public sealed class MobZombie : Mob;
