using BattleSandbox.Game.Spawn;

namespace BattleSandbox.Game.Combat;

/// <summary>The player's gun manager: switches between the move tool and the spawn tool.</summary>
public sealed class PlayerGunManager : GunManager
{
    /// <summary>The spawn tool's entry; its shot delay is the placement interval.</summary>
    public SpawnItemGunSO? _SpawnGunSO;
}
