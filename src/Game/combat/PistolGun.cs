namespace BattleSandbox.Game.Combat;

/// <summary>The concrete firearm (pistols, rifles, shotguns differ only by their entries).</summary>
public sealed class PistolGun : WeaponGun;
