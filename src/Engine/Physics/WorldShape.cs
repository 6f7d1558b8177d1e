using System.Numerics;

namespace BattleSandbox.Engine.Physics;

/// <summary>
/// A collider's shape in world space, as of the last sync. Spheres and capsules are "rounded":
/// a core segment (a point for a sphere) plus a radius; boxes are oriented boxes.
/// </summary>
internal struct WorldShape
{
    public bool IsBox;
    public Vector3 Center;
    public Vector3 AxisX, AxisY, AxisZ;
    public Vector3 Half;
    public Vector3 P0, P1;
    public float Radius;
    public Vector3 Min, Max;

    public static WorldShape Rounded(Vector3 p0, Vector3 p1, float radius)
    {
        var r = new Vector3(radius);
        return new WorldShape
        {
            Center = (p0 + p1) * 0.5f,
            P0 = p0,
            P1 = p1,
            Radius = radius,
            Min = Vector3.Min(p0, p1) - r,
            Max = Vector3.Max(p0, p1) + r,
        };
    }

    public static WorldShape Box(Vector3 center, Quaternion rotation, Vector3 half)
    {
        var ax = Vector3.Transform(Vector3.UnitX, rotation);
        var ay = Vector3.Transform(Vector3.UnitY, rotation);
        var az = Vector3.Transform(Vector3.UnitZ, rotation);
        var ext = Vector3.Abs(ax) * half.X + Vector3.Abs(ay) * half.Y + Vector3.Abs(az) * half.Z;
        return new WorldShape
        {
            IsBox = true,
            Center = center,
            AxisX = ax,
            AxisY = ay,
            AxisZ = az,
            Half = half,
            P0 = center,
            P1 = center,
            Min = center - ext,
            Max = center + ext,
        };
    }

    /// <summary>Exact comparison: any change, however small, counts as a move.</summary>
    public readonly bool SameAs(in WorldShape o) =>
        IsBox == o.IsBox && Center == o.Center && P0 == o.P0 && P1 == o.P1 && Radius == o.Radius
        && Half == o.Half && AxisX == o.AxisX && AxisY == o.AxisY && AxisZ == o.AxisZ;
}
