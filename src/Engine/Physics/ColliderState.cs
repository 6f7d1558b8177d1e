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

    // Where the grid holds it: the big list, or cells (and its entry's index in the last one, a hint checked before use).
    public bool InGrid;
    public bool InBig;
    public int CellMinX, CellMinZ, CellMaxX, CellMaxZ;
    public int Slot;

    // Trigger contacts: the fixed step whose mover list holds it (moved since the last step when current),
    // its index there, and how many kept contacts it is part of.
    public int MovedStep;
    public int MovedIndex;
    public int PairCount;

    public static ColliderState New => new() { MovedStep = -1 };
}
