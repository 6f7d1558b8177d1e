using System.Numerics;
using BattleSandbox.Game.Spawn;

namespace BattleSandbox.Game.Combat;

/// <summary>The player's spawn tool: each shot places the selected entry under the finger.</summary>
public sealed class PlayerSpawnGun : Gun
{
    public override bool TryShot(MobType mobType)
    {
        if (!RestartTimer()) return false;
        // A touch that meets no ground places nothing, but the shot is spent all the same.
        if (_inputManager.PlayerInputInGameState is { } inGame)
            _spawnManager.SpawnItem(new Vector3(inGame.TouchPos.X, inGame.TouchPos.Y, 0f));
        return true;
    }
}
