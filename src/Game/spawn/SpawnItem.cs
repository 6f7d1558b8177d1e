using BattleSandbox.Engine.Core;
using BattleSandbox.Engine.Injection;
using BattleSandbox.Game.Input;
using BattleSandbox.Game.WorldItems;

namespace BattleSandbox.Game.Spawn;

/// <summary>
/// Base of every placeable thing. The spawner instantiates the template through the container,
/// sets <see cref="MobType"/>, then calls <see cref="Init"/>, so an item's Init already sees its
/// team and its injected managers.
/// </summary>
public abstract class SpawnItem : Component
{
    [Authored] internal ObjectMenuType _MenuType = ObjectMenuType.None;
    [Authored] internal bool _DontSave;

    [Inject] protected SpawnManager _spawnManager = null!;
    [Inject] protected Container _diContainer = null!;
    [Inject] protected InputManager _inputManager = null!;

    protected SpawnItemSO? _spawnItemSO;
    protected ObjectMenu? _menu;

    /// <summary>The item's team; set by the spawner before Init.</summary>
    public MobType MobType { get; set; }

    public SpawnItemSO? ItemSO => _spawnItemSO;
    public ObjectMenuType MenuType => _MenuType;
    public bool DontSave => _DontSave;

    public virtual void Init(SpawnItemSO spawnItemSO) => _spawnItemSO = spawnItemSO;

    /// <summary>Finds the context menu of this item's kind and remembers it; the kinds with a menu open it.</summary>
    public virtual void ShowObjectMenu()
    {
        _menu = _inputManager.PlayerInputInGameState?.GetObjectMenu(_MenuType);
        _menu?.ShowsItem(this);
    }
}
