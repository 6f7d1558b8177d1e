namespace BattleSandbox.Game.Combat;

/// <summary>Health with the plain behaviour and no hit effect.</summary>
public sealed class HealthUniversal : HealthController;
