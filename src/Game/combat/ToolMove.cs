namespace BattleSandbox.Game.Combat;

/// <summary>The player's move tool: its swipes pan the camera.</summary>
public sealed class ToolMove : GunTool;
