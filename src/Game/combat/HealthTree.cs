namespace BattleSandbox.Game.Combat;

/// <summary>A tree's health.</summary>
public sealed class HealthTree : HealthController;
