namespace BattleSandbox.Game.Combat;

/// <summary>A mob's gun manager; guns go to the mob's hand point "GunConnect".</summary>
public sealed class MobGunManager : GunManager;
