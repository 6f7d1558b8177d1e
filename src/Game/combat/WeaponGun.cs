namespace BattleSandbox.Game.Combat;

/// <summary>Base of the firearms.</summary>
public abstract class WeaponGun : Gun;
