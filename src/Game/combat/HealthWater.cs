namespace BattleSandbox.Game.Combat;

/// <summary>A pool of water's health; only fire hurts it.</summary>
public sealed class HealthWater : HealthController;
