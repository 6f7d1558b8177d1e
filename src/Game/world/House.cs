using BattleSandbox.Engine.Rendering;
using BattleSandbox.Game.Spawn;

namespace BattleSandbox.Game.WorldItems;

/// <summary>Base of the houses; cargo of the matching kind is delivered here. Its menu shows what it has stored.</summary>
public abstract class House : SpawnItem
{
    /// <summary>The icon of the resource this house collects, shown in its menu; set in the template.</summary>
    public Sprite? _ResourceSprite;

    protected int _itemsAmount;

    public SpawnItemHouseSO? HouseSO => _spawnItemSO as SpawnItemHouseSO;

    public int ItemsAmount => _itemsAmount;

    public override void ShowObjectMenu()
    {
        base.ShowObjectMenu();
        if (_menu is null) return;
        _menu.DeleteObjectEvent.AddListener(OnDeleteObject);
        _menu.OpenMenu(ItemSO);
        (_menu as ObjectMenuHouse)?.SetResourceCount(_ResourceSprite, _itemsAmount);
    }

    private void OnDeleteObject()
    {
        _menu?.PressButtonCloseMenu();
        World.Destroy(SceneObject);
    }
}
