using BattleSandbox.Engine.Core;

namespace BattleSandbox.Game.WorldItems;

/// <summary>
/// What a mob carries: at most one cargo item. Holds its data for the mob's states; taking, carrying
/// and dropping arrive with the cargo work.
/// </summary>
public sealed class CargoController : Component
{
    [Runtime] public CargoItem? _cargoItem;

    /// <summary>The carried item, or none; an item destroyed meanwhile counts as none.</summary>
    public CargoItem? CargoItem => _cargoItem is { } item && item.Exists() ? item : null;
}
