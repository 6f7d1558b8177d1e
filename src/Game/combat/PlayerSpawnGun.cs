namespace BattleSandbox.Game.Combat;

/// <summary>The player's spawn tool: places the selected entry at the touch point.</summary>
public sealed class PlayerSpawnGun : Gun;
