using BattleSandbox.Engine.Core;
using BattleSandbox.Engine.Rendering;
using BattleSandbox.Game.Spawn;

namespace BattleSandbox.Game.WorldItems;

/// <summary>
/// Base of the houses; cargo of the matching kind is delivered here by the mobs of its team. Its menu
/// shows how many it has received: from 0 when placed or loaded (the count is not saved), one more per delivery.
/// </summary>
public abstract class House : SpawnItem
{
    /// <summary>The icon of the resource this house collects, shown in its menu; set in the template.</summary>
    [Authored] internal Sprite? _ResourceSprite;

    protected int _itemsAmount;

    public SpawnItemHouseSO? HouseSO => _spawnItemSO as SpawnItemHouseSO;

    public int ItemsAmount => _itemsAmount;

    /// <summary>
    /// Whether a mob of <paramref name="carrierTeam"/> may deliver <paramref name="cargo"/> here: same team,
    /// and this house built from the very entry the cargo names (so of its house type too).
    /// </summary>
    public bool Accepts(CargoItem cargo, MobType carrierTeam) =>
        Exists() && MobType == carrierTeam && cargo.HouseSO is { } wanted && ReferenceEquals(ItemSO, wanted)
        && HouseSO?.HouseType == wanted.HouseType;

    public void AddItem()
    {
        _itemsAmount++;
        CargoDeliveries.Of(World).Report(this);
        // An open menu showing this house follows the count.
        if (_menu is ObjectMenuHouse { IsOpen: true } menu && menu.ShownHouse == this)
            menu.SetResourceCount(_ResourceSprite, _itemsAmount);
    }

    public override void ShowObjectMenu()
    {
        base.ShowObjectMenu();
        if (_menu is null) return;
        _menu.DeleteObjectEvent.AddListener(OnDeleteObject);
        _menu.OpenMenu(ItemSO);
        if (_menu is ObjectMenuHouse house)
        {
            house.ShownHouse = this;
            house.SetResourceCount(_ResourceSprite, _itemsAmount);
        }
    }

    private void OnDeleteObject()
    {
        _menu?.PressButtonCloseMenu();
        World.Destroy(SceneObject);
    }
}
