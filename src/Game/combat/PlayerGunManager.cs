using BattleSandbox.Engine.Core;
using BattleSandbox.Game.Input;
using BattleSandbox.Game.Spawn;

namespace BattleSandbox.Game.Combat;

/// <summary>The player's gun manager: switches between the move tool and the spawn tool and forwards swipes.</summary>
public sealed class PlayerGunManager : GunManager
{
    /// <summary>The spawn tool's entry; its shot delay is the placement interval.</summary>
    [Authored] internal SpawnItemGunSO? _SpawnGunSO;

    private PlayerController? _player;

    /// <summary>The rig this manager belongs to; set only by <see cref="Init(MobType, PlayerController)"/>.</summary>
    public PlayerController? Player => _player;

    /// <summary>Called once by the rig with team Neutral, which equips the move tool.</summary>
    public void Init(MobType mobType, PlayerController player)
    {
        Init(mobType, mob: null);
        _player = player;
    }

    protected override void Update() => Tick();

    public void SetSpawnGun()
    {
        if (_SpawnGunSO is not null) SetGun(_SpawnGunSO);
    }

    public void SetMoveTool()
    {
        if (_DefaultGunSO is not null) SetGun(_DefaultGunSO);
    }

    /// <summary>The finger's movement since the last frame, in screen pixels; only a tool takes it.</summary>
    public void Swipe(float x, float z)
    {
        if (_currentGun is GunTool tool) tool.Swipe(x, z);
    }
}
