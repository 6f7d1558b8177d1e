using BattleSandbox.Engine.Core;
using BattleSandbox.Game.Spawn;

namespace BattleSandbox.Game.World;

/// <summary>
/// The context menu of a mob. Carries the deletion event and the entry it shows; its panel, team
/// switch and control buttons arrive with the menu work.
/// </summary>
public sealed class ObjectMenuMob : ObjectMenu
{
    private readonly GameEvent _deleteObjectEvent = new();
    private SpawnItemSO? _shownItemSO;

    /// <summary>Raised when the player deletes the shown item.</summary>
    public GameEvent DeleteObjectEvent => _deleteObjectEvent;

    public SpawnItemSO? ShownItemSO => _shownItemSO;

    public bool IsOpen { get; private set; }

    public void OpenMenu(SpawnItemSO? itemSO)
    {
        _shownItemSO = itemSO;
        IsOpen = true;
    }

    /// <summary>Closes the menu and forgets who listened for a deletion.</summary>
    public void PressButtonCloseMenu()
    {
        IsOpen = false;
        _deleteObjectEvent.RemoveAllListeners();
    }

    public void PressButtonDelete() => _deleteObjectEvent.Invoke();
}
