namespace BattleSandbox.Game.Combat;

/// <summary>A fire's health; only water hurts it.</summary>
public sealed class HealthFire : HealthController;
