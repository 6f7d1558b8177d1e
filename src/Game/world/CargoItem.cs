using BattleSandbox.Game.Spawn;

namespace BattleSandbox.Game.WorldItems;

/// <summary>Base of what mobs carry to houses. Its menu names the house it must be taken to.</summary>
public abstract class CargoItem : SpawnItem
{
    /// <summary>The house entry this cargo must be delivered to; set in the template.</summary>
    public SpawnItemHouseSO? _HouseSO;

    public override void ShowObjectMenu()
    {
        base.ShowObjectMenu();
        if (_menu is null) return;
        _menu.DeleteObjectEvent.AddListener(OnDeleteObject);
        _menu.OpenMenu(ItemSO);
        (_menu as ObjectMenuCargo)?.SetInfo(_HouseSO?.ItemIcon?.Sprite, _HouseSO?.ItemName ?? "");
    }

    // Unlike a house's, the cargo's handler leaves the menu open, so a second press finds it
    // still bound to the deleted item: it must then do nothing.
    private void OnDeleteObject()
    {
        if (Exists()) World.Destroy(SceneObject);
    }
}
