namespace BattleSandbox.Game.Spawn;

/// <summary>Shows a gun's icon; guns are laid on spawn places, so pressing it selects nothing.</summary>
public sealed class SpawnGunButton : SpawnButton
{
    public override void PressButtonSelectItem() { }
}
