using System.Numerics;

namespace BattleSandbox.Game.Spawn;

/// <summary>
/// A place on the ground that carries another entry, such as a gun lying there for a mob to
/// pick up. Scenery without a carried entry (stones) uses it too.
/// </summary>
public sealed class SpawnPlaceItem : SpawnItem
{
    public SpawnItemSO? _InstantiatedItemSO;

    // The world size the place's icon is drawn at.
    private readonly Vector2 _targetSize = new(1f, 1f);

    public SpawnItemSO? ContainedItemSO => _InstantiatedItemSO;

    public Vector2 TargetSize => _targetSize;
}
