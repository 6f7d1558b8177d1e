namespace BattleSandbox.Game.Mobs;

/// <summary>The VIP, whom police guard.</summary>
public sealed class MobVIP : Mob;
