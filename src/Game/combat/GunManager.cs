using BattleSandbox.Engine.Core;
using BattleSandbox.Game.Spawn;

namespace BattleSandbox.Game.Combat;

/// <summary>
/// Holds one gun for a mob or the player's rig. For now it carries its default gun entry and the
/// trigger flag; equipping and firing arrive with the gun work.
/// </summary>
public abstract class GunManager : Component
{
    public Transform? _GunContainer;

    /// <summary>The gun held when nothing else is: a mob's starting weapon, the player's move tool.</summary>
    public SpawnItemSO? _DefaultGunSO;

    /// <summary>The trigger flag: while set, the held gun is asked to shoot every frame.</summary>
    [Runtime] public bool ShotDown;

    public SpawnItemSO? DefaultGun => _DefaultGunSO;
}
