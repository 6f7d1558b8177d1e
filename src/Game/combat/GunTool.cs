namespace BattleSandbox.Game.Combat;

/// <summary>Base of the player's tools that take swipes.</summary>
public abstract class GunTool : Gun;
