namespace BattleSandbox.Game.Spawn;

/// <summary>Shows a gun's icon (the weapon a mob starts with); guns are placed on spawn places, so pressing it selects nothing.</summary>
public sealed class SpawnGunButton : SpawnButton
{
    public override void PressButtonSelectItem() { }
}
