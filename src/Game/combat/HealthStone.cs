namespace BattleSandbox.Game.Combat;

/// <summary>A stone's health.</summary>
public sealed class HealthStone : HealthController;
