namespace BattleSandbox.Game.Combat;

/// <summary>The zombie's hand: strikes and infects.</summary>
public sealed class ZombieHandGun : Gun;
