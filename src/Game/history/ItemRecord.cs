using System.Numerics;
using BattleSandbox.Game.Spawn;

namespace BattleSandbox.Game.History;

/// <summary>What the world file keeps of a placed item: its catalogue entry's name, where it stands, its team.</summary>
public readonly record struct ItemRecord(string ItemName, Vector3 Position, MobType Team)
{
    public static ItemRecord Of(SpawnItem item) =>
        new(item.ItemSO?.ItemName ?? "", item.Transform.Position, item.MobType);
}
