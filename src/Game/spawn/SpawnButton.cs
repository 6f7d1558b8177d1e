using BattleSandbox.Engine.Core;
using BattleSandbox.Engine.Injection;

namespace BattleSandbox.Game.Spawn;

/// <summary>A button of the spawn panel standing for one catalogue entry; sits below the spawn manager.</summary>
public abstract class SpawnButton : Component
{
    public SpawnItemSO? _SpawnItemSO;

    [Inject] protected SpawnManager _spawnManager = null!;

    public SpawnItemSO? SpawnItemSO => _SpawnItemSO;

    /// <summary>Called once by the spawn manager's Init.</summary>
    public virtual void Init() { }

    public abstract void PressButtonSelectItem();
}
