using BattleSandbox.Engine.Core;
using BattleSandbox.Game.Spawn;

namespace BattleSandbox.Game.WorldItems;

/// <summary>One delivery into a house: whose house, of which team, and its count after it.</summary>
public readonly record struct CargoDelivery(House House, MobType Team, int ItemsAmount);

/// <summary>
/// Every delivery of a world, in one place, for whatever counts them (a team's stats) without watching
/// each house. Lives as long as its world; a listener from a scene that ends should remove itself.
/// </summary>
public sealed class CargoDeliveries
{
    public static CargoDeliveries Of(World world) => world.Attached(static _ => new CargoDeliveries());

    private readonly GameEvent<CargoDelivery> _delivered = new();

    /// <summary>Raised after each delivery, inside the delivering call.</summary>
    public GameEvent<CargoDelivery> Delivered => _delivered;

    internal void Report(House house) => _delivered.Invoke(new CargoDelivery(house, house.MobType, house.ItemsAmount));
}
