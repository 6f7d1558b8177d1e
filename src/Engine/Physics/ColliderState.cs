namespace BattleSandbox.Engine.Physics;

/// <summary>
/// What the physics world keeps of one registered collider between syncs, in its own array by the
/// collider's handle: the flags it last read, where the grid holds it, and its trigger bookkeeping.
/// </summary>
internal struct ColliderState
{
    // As of the last sync: whether it was read at all, and the flags the queries go by.
    public bool Synced;
    public bool WasActive;
    public bool Trigger;
    public int Layer;

    // Where the grid holds it: the big list, or cells, and its entry's index in each cell's bucket as last
    // seen (a hint checked before use). PERF: one hint for each cell of a 2 x 2 block (wider footprints
    // share them), so a mob standing across a cell line finds its entries without scanning the buckets.
    public bool InGrid;
    public bool InBig;
    public int CellMinX, CellMinZ, CellMaxX, CellMaxZ;
    public int Slot0, Slot1, Slot2, Slot3;

    // Trigger contacts: the fixed step whose mover list holds it (moved since the last step when current),
    // its index there, and how many kept contacts it is part of.
    public int MovedStep;
    public int MovedIndex;
    public int PairCount;

    public static ColliderState New => new() { MovedStep = -1 };

    /// <summary>The hint of where its entry sits in the bucket of cell (<paramref name="cellX"/>, <paramref name="cellZ"/>).</summary>
    public readonly int SlotIn(int cellX, int cellZ) => HintOf(cellX, cellZ) switch { 0 => Slot0, 1 => Slot1, 2 => Slot2, _ => Slot3 };

    public void SetSlotIn(int cellX, int cellZ, int slot)
    {
        switch (HintOf(cellX, cellZ))
        {
            case 0: Slot0 = slot; break;
            case 1: Slot1 = slot; break;
            case 2: Slot2 = slot; break;
            default: Slot3 = slot; break;
        }
    }

    private readonly int HintOf(int cellX, int cellZ) => ((cellX - CellMinX) & 1) | (((cellZ - CellMinZ) & 1) << 1);
}
