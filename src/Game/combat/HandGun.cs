namespace BattleSandbox.Game.Combat;

/// <summary>A hand weapon, or the bare hand ("Hand"): strikes what is in reach.</summary>
public sealed class HandGun : Gun;
