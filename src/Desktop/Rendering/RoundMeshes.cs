using System.Numerics;

namespace BattleSandbox.Desktop.Rendering;

/// <summary>
/// Round shapes of few triangles for the smaller levels of detail, laid out like raylib's (a sphere of
/// radius 0.5 about the origin; a cylinder and a cone of radius 0.5 standing on y = 0, one high).
/// raylib cuts every side into stacked rings even where they lie in one plane: a cone of 8 slices comes
/// as 136 triangles, here as 14. Corners come three a triangle, wound counter-clockwise seen from
/// outside like raylib's, with smooth normals on the round sides.
/// </summary>
internal static class RoundMeshes
{
    public static List<MeshWelder.Corner> Sphere(int rings, int slices)
    {
        var corners = new List<MeshWelder.Corner>(rings * slices * 6);
        for (int r = 0; r < rings; r++)
        {
            float a0 = MathF.PI * r / rings, a1 = MathF.PI * (r + 1) / rings;
            for (int s = 0; s < slices; s++)
            {
                float b0 = 2f * MathF.PI * s / slices, b1 = 2f * MathF.PI * (s + 1) / slices;
                var p00 = OnSphere(a0, b0); var p01 = OnSphere(a0, b1);
                var p10 = OnSphere(a1, b0); var p11 = OnSphere(a1, b1);
                // The rings at the poles meet in a point: one triangle per slice there.
                if (r > 0) Add(corners, Smooth(p00, p00), Smooth(p10, p10), Smooth(p01, p01), Vector3.Zero);
                if (r < rings - 1) Add(corners, Smooth(p01, p01), Smooth(p10, p10), Smooth(p11, p11), Vector3.Zero);
            }
        }
        return corners;
    }

    public static List<MeshWelder.Corner> Cylinder(int slices)
    {
        var corners = new List<MeshWelder.Corner>(slices * 12);
        for (int s = 0; s < slices; s++)
        {
            var (c0, s0) = Around(s, slices);
            var (c1, s1) = Around(s + 1, slices);
            var n0 = new Vector3(c0, 0f, s0);
            var n1 = new Vector3(c1, 0f, s1);
            var b0 = new Vector3(c0 * 0.5f, 0f, s0 * 0.5f); var b1 = new Vector3(c1 * 0.5f, 0f, s1 * 0.5f);
            var t0 = b0 with { Y = 1f }; var t1 = b1 with { Y = 1f };
            var middle = new Vector3(0.5f * (c0 + c1), 0.5f, 0.5f * (s0 + s1));
            Add(corners, Corner(b0, n0), Corner(b1, n1), Corner(t1, n1), middle);
            Add(corners, Corner(b0, n0), Corner(t1, n1), Corner(t0, n0), middle);
        }
        Cap(corners, slices, 1f, Vector3.UnitY);
        Cap(corners, slices, 0f, -Vector3.UnitY);
        return corners;
    }

    public static List<MeshWelder.Corner> Cone(int slices)
    {
        var corners = new List<MeshWelder.Corner>(slices * 6);
        var apex = new Vector3(0f, 1f, 0f);
        for (int s = 0; s < slices; s++)
        {
            var (c0, s0) = Around(s, slices);
            var (c1, s1) = Around(s + 1, slices);
            var (cm, sm) = Around(s + 0.5f, slices);
            // The slant of a cone as wide at the foot as it is half high: outward 1, up 0.5 (normalised).
            var n0 = Vector3.Normalize(new Vector3(c0, 0.5f, s0));
            var n1 = Vector3.Normalize(new Vector3(c1, 0.5f, s1));
            var nm = Vector3.Normalize(new Vector3(cm, 0.5f, sm));
            var b0 = new Vector3(c0 * 0.5f, 0f, s0 * 0.5f); var b1 = new Vector3(c1 * 0.5f, 0f, s1 * 0.5f);
            Add(corners, Corner(b0, n0), Corner(b1, n1), Corner(apex, nm), new Vector3(cm, 0.3f, sm));
        }
        Cap(corners, slices, 0f, -Vector3.UnitY);
        return corners;
    }

    /// <summary>A unit square about the origin in x and y, facing +z.</summary>
    public static List<MeshWelder.Corner> Square()
    {
        var corners = new List<MeshWelder.Corner>(6);
        Vector3 a = new(-0.5f, -0.5f, 0f), b = new(0.5f, -0.5f, 0f), c = new(0.5f, 0.5f, 0f), d = new(-0.5f, 0.5f, 0f);
        Add(corners, Corner(a, Vector3.UnitZ), Corner(b, Vector3.UnitZ), Corner(c, Vector3.UnitZ), Vector3.UnitZ);
        Add(corners, Corner(a, Vector3.UnitZ), Corner(c, Vector3.UnitZ), Corner(d, Vector3.UnitZ), Vector3.UnitZ);
        return corners;
    }

    /// <summary>A flat fan closing a round side at height <paramref name="y"/>, facing <paramref name="normal"/>.</summary>
    private static void Cap(List<MeshWelder.Corner> corners, int slices, float y, Vector3 normal)
    {
        var first = Rim(0, slices, y);
        for (int s = 1; s + 1 < slices; s++)
            Add(corners, Corner(first, normal), Corner(Rim(s, slices, y), normal), Corner(Rim(s + 1, slices, y), normal), normal);
    }

    private static Vector3 Rim(int s, int slices, float y)
    {
        var (c, sn) = Around(s, slices);
        return new Vector3(c * 0.5f, y, sn * 0.5f);
    }

    private static (float Cos, float Sin) Around(float s, int slices)
    {
        float a = 2f * MathF.PI * s / slices;
        return (MathF.Cos(a), MathF.Sin(a));
    }

    private static Vector3 OnSphere(float polar, float azimuth) =>
        new(MathF.Sin(polar) * MathF.Cos(azimuth) * 0.5f, MathF.Cos(polar) * 0.5f, MathF.Sin(polar) * MathF.Sin(azimuth) * 0.5f);

    private static MeshWelder.Corner Smooth(Vector3 position, Vector3 direction) => Corner(position, Vector3.Normalize(direction));

    private static MeshWelder.Corner Corner(Vector3 position, Vector3 normal) => new(position, normal, Vector2.Zero);

    /// <summary>
    /// Adds a triangle wound counter-clockwise seen from <paramref name="outward"/> (its corners' own
    /// normals when that is zero), so back-face culling keeps the side that faces out.
    /// </summary>
    private static void Add(List<MeshWelder.Corner> corners, MeshWelder.Corner a, MeshWelder.Corner b, MeshWelder.Corner c, Vector3 outward)
    {
        if (outward == Vector3.Zero) outward = a.Normal + b.Normal + c.Normal;
        var face = Vector3.Cross(b.Position - a.Position, c.Position - a.Position);
        if (Vector3.Dot(face, outward) < 0f) (b, c) = (c, b);
        corners.Add(a);
        corners.Add(b);
        corners.Add(c);
    }
}
