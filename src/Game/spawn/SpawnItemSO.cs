namespace BattleSandbox.Game.Spawn;

/// <summary>
/// A catalogue entry: one spawnable thing. Entries are built once with the content and never
/// changed while the game runs; every item made from an entry keeps a reference to it.
/// </summary>
public abstract class SpawnItemSO
{
    /// <summary>Unique within the catalogue: items are saved and spawned again by it.</summary>
    public string ItemName = "";

    public SpawnIcon? ItemIcon;

    /// <summary>The <see cref="SpawnItem"/> on the root of the template to instantiate.</summary>
    public SpawnItem? ItemPrefab;

    /// <summary>Unlocked by a rewarded advert; nothing in the game reads it.</summary>
    public bool ForAD;

    public override string ToString() => $"{GetType().Name}({ItemName})";
}
