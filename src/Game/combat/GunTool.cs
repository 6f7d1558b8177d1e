namespace BattleSandbox.Game.Combat;

/// <summary>Base of the player's tools that take finger swipes.</summary>
public abstract class GunTool : Gun
{
    public abstract void Swipe(float x, float z);
}
