using System.Numerics;
using BattleSandbox.Engine.Core;
using BattleSandbox.Game.Mobs;

namespace BattleSandbox.Game.WorldItems;

/// <summary>
/// What a mob carries: at most one cargo item, riding on <see cref="_Parrent"/>. The callers check that
/// it is empty before they add; dropping lays the item on the ground near the mob.
/// </summary>
public abstract class CargoController : Component
{
    /// <summary>How far from the mob a dropped item may land.</summary>
    public const float DropRadius = 2f;

    /// <summary>The attach point; a carried item becomes its child. Set in the template.</summary>
    [Authored] internal Transform? _Parrent;

    /// <summary>The mob that owns this controller; set in the template.</summary>
    [Authored] internal Mob? _Mob;

    private CargoItem? _cargoItem;

    /// <summary>The carried item, or none; an item destroyed meanwhile counts as none.</summary>
    public CargoItem? CargoItem => _cargoItem is { } item && item.Exists() ? item : null;

    public bool IsEmpty => CargoItem is null;

    /// <summary>The mob this controller carries for, as authored.</summary>
    internal Mob? Mob => _Mob;

    public void AddItem(CargoItem item)
    {
        // Not keeping the world pose: the item takes the attach point's place, turn and size.
        item.Transform.SetParent(_Parrent ?? Transform, worldPositionStays: false);
        item.Transform.LocalPosition = Vector3.Zero;
        item.Transform.LocalRotation = Quaternion.Identity;
        item.SetCarried(true);
        _cargoItem = item;
        _Mob?.ForgetPlannedStay(); // a load to carry ends the patrol at the mob's next turn
    }

    /// <summary>Lays the carried item on the ground within <see cref="DropRadius"/> of the mob, upright; nothing when empty.</summary>
    public void DropItem()
    {
        if (CargoItem is not { } item) return;
        // Its own size again, whatever the attach point's.
        item.Transform.SetParent(null, worldPositionStays: false);
        var mob = (_Mob is { } owner ? owner.Transform : Transform).Position;
        var offset = World.Random.InsideUnitCircle() * DropRadius;
        item.Transform.SetPositionAndRotation(new Vector3(mob.X + offset.X, mob.Y, mob.Z + offset.Y), Quaternion.Identity);
        item.SetCarried(false);
        _cargoItem = null;
        _Mob?.ChangeAttackAnimation(null);
    }
}
