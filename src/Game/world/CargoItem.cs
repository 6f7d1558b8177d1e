using System.Numerics;
using BattleSandbox.Engine.Core;
using BattleSandbox.Engine.Physics;
using BattleSandbox.Game.Mobs;
using BattleSandbox.Game.Spawn;

namespace BattleSandbox.Game.WorldItems;

/// <summary>
/// Base of what mobs carry to houses: lying on the ground (no parent), carried (on a cargo controller)
/// or delivered (destroyed). Its menu names the house it must be taken to.
/// </summary>
public abstract class CargoItem : SpawnItem
{
    /// <summary>The house entry this cargo must be delivered to; set in the template.</summary>
    [Authored] internal SpawnItemHouseSO? _HouseSO;

    /// <summary>The controller that took the item last; kept when the item is dropped.</summary>
    protected CargoController? _holder;

    public SpawnItemHouseSO? HouseSO => _HouseSO;

    public CargoController? Holder => _holder;

    /// <summary>Lying on the ground, free to be taken.</summary>
    public bool IsLying => Transform.Parent is null;

    /// <summary>
    /// Where the item lies, or for a carried one the ground under it (the carrier's height): what a save
    /// keeps, so a load lays it there rather than leaving it hanging at the height of a back.
    /// </summary>
    public Vector3 GroundPosition
    {
        get
        {
            var pos = Transform.Position;
            if (IsLying || _holder is not { } holder || !holder.Exists()) return pos;
            var carrier = holder._Mob is { } mob ? mob.Transform : holder.Transform;
            return new Vector3(pos.X, carrier.Position.Y, pos.Z);
        }
    }

    // The colliders switched off while carried, to be switched on again when the item is put down.
    private List<Collider>? _offWhileCarried;

    /// <summary>
    /// A carried item rides inside its carrier's outline: its colliders go off, so taps select the carrier
    /// and bullets meant for the carrier reach it; lying again, they come back as they were.
    /// </summary>
    internal void SetCarried(bool carried)
    {
        if (carried)
        {
            if (_offWhileCarried is not null) return;
            _offWhileCarried = SceneObject.GetComponentsInChildren<Collider>();
            _offWhileCarried.RemoveAll(c => !c.Enabled);
            foreach (var collider in _offWhileCarried) collider.Enabled = false;
            return;
        }
        if (_offWhileCarried is null) return;
        foreach (var collider in _offWhileCarried)
            if (collider.Exists()) collider.Enabled = true;
        _offWhileCarried = null;
    }

    /// <summary>Whether the mob on <paramref name="sender"/> has a house, anywhere, to deliver this item to.</summary>
    public bool CheckCanTake(SceneObject sender)
    {
        if (sender.GetComponent<Mob>() is not { } mob) return false;
        foreach (var house in World.FindObjectsOfType<House>())
            if (house.Accepts(this, mob.MobType)) return true;
        return false;
    }

    /// <summary>The mob on <paramref name="sender"/> takes the item.</summary>
    public abstract void TakeItem(SceneObject sender);

    /// <summary>Delivers the item to <paramref name="house"/>: off the carrier, one more in the house, gone.</summary>
    public void DropItem(House house)
    {
        _holder?.DropItem();
        house.AddItem();
        World.Destroy(SceneObject);
    }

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
