namespace BattleSandbox.Game.Mobs;

/// <summary>The worker mob, who carries wood to the houses of its team.</summary>
public sealed class MobSimple : Mob;
