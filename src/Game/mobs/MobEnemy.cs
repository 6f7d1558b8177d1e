namespace BattleSandbox.Game.Mobs;

/// <summary>The plain fighting mob: soldiers with firearms and fighters with hand weapons.</summary>
public sealed class MobEnemy : Mob;
