namespace BattleSandbox.Game.Mobs;

/// <summary>Police, who guard a VIP nearby.</summary>
public sealed class MobPolice : Mob;
