/*
 * Extends a catalogue entry with its kind of house.
 */
namespace BattleSandbox.Game.Spawn;

/// <summary>A house.</summary>
public sealed class SpawnItemHouseSO : SpawnItemSO
{
    /// <summary>
    /// Stays None unless the entry's creator sets it.
    /// </summary>
    public HouseType HouseType = HouseType.None;
}
