namespace BattleSandbox.Game.Combat;

/// <summary>The player's move tool: its shots do nothing; its swipes pan the camera.</summary>
public sealed class ToolMove : GunTool
{
    public override void Swipe(float x, float z)
    {
        if (_gunManager is PlayerGunManager { Player: { } player }) player.PlayerMove(x, z);
    }
}
