using System.Runtime.InteropServices;

namespace BattleSandbox.Engine.Physics;

/// <summary>
/// One collider in one grid cell: the 32 bytes a query reads to skip it without looking further
/// (bounds on the ground plane, layer, trigger and activity flags, and the cells that let a
/// collider covering several of them be reported once). Its shape sits beside it in a
/// <see cref="GridShape"/>, read only for the few entries that pass.
/// </summary>
[StructLayout(LayoutKind.Sequential, Size = 32)]
internal struct GridEntry
{
    private const int TriggerFlag = 1 << 5;
    private const int BoxFlag = 1 << 6;
    private const int InactiveFlag = 1 << 7;

    public float MinX, MinZ, MaxX, MaxZ;
    public int Seq;
    public short CellX, CellZ, CellMinX, CellMinZ;
    public int Flags;

    public readonly int LayerBit => 1 << (Flags & 31);
    public readonly bool Trigger => (Flags & TriggerFlag) != 0;
    public readonly bool IsBox => (Flags & BoxFlag) != 0;
    public readonly bool Inactive => (Flags & InactiveFlag) != 0;

    public static GridEntry For(int seq, in ColliderState c, in WorldShape s, int cellX, int cellZ) => new()
    {
        MinX = s.Min.X,
        MinZ = s.Min.Z,
        MaxX = s.Max.X,
        MaxZ = s.Max.Z,
        Seq = seq,
        CellX = (short)cellX,
        CellZ = (short)cellZ,
        CellMinX = (short)c.CellMinX,
        CellMinZ = (short)c.CellMinZ,
        Flags = (c.Layer & 31) | (c.Trigger ? TriggerFlag : 0) | (s.IsBox ? BoxFlag : 0) | (c.WasActive ? 0 : InactiveFlag),
    };
}
