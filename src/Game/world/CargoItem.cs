using BattleSandbox.Game.Spawn;

namespace BattleSandbox.Game.World;

/// <summary>Base of what mobs carry to houses.</summary>
public abstract class CargoItem : SpawnItem
{
    /// <summary>The house entry this cargo must be delivered to; set in the template.</summary>
    public SpawnItemHouseSO? _HouseSO;
}
