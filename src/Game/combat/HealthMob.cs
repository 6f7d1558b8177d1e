namespace BattleSandbox.Game.Combat;

/// <summary>A mob's health.</summary>
public sealed class HealthMob : HealthController;
