using Raylib_cs;

namespace BattleSandbox.Desktop.Rendering;

/// <summary>
/// raylib builds a cylinder's side of eight stacked rings of quads. Between the first and the last ring
/// the stacks share their normals up each column, so one tall quad per column draws the same surface with
/// the same shading: the end stacks (whose normals lean a little) are kept, the six between are one. A
/// 20-sided cylinder drops from 360 triangles to 160, the 8-sided one from 144 to 64.
/// </summary>
internal static class CylinderStacks
{
    /// <summary>raylib's cylinder: unit high, standing on y = 0, of this many stacks.</summary>
    private const int Stacks = 8;
    private const float Same = 1e-5f;

    /// <summary>The cylinder with its middle stacks merged, uploaded and indexed (the source is unloaded); the source welded if it is not laid out as expected.</summary>
    public static Mesh Merge(Mesh source)
    {
        var corners = MeshWelder.Corners(source);
        if (corners is null) return source;
        var merged = Merged(corners);
        if (merged is null || MeshWelder.Build(merged) is not { } mesh) return MeshWelder.Weld(source);
        Raylib.UnloadMesh(source);
        return mesh;
    }

    /// <summary>The cylinder's top face alone, uploaded and indexed (the source is unloaded); null when it has none.</summary>
    public static Mesh? Top(Mesh source)
    {
        var corners = MeshWelder.Corners(source);
        Raylib.UnloadMesh(source);
        if (corners is null) return null;
        var top = new List<MeshWelder.Corner>();
        for (int t = 0; t + 2 < corners.Length; t += 3)
            if (IsTop(corners[t]) && IsTop(corners[t + 1]) && IsTop(corners[t + 2]))
                top.AddRange(new[] { corners[t], corners[t + 1], corners[t + 2] });
        return top.Count == 0 ? null : MeshWelder.Build(top);
    }

    private static bool IsTop(MeshWelder.Corner c) => c.Normal.Y > 1f - Same && MathF.Abs(c.Position.Y - 1f) <= Same;

    /// <summary>The triangles with the middle stacks merged, or null when the columns' normals differ between them.</summary>
    internal static List<MeshWelder.Corner>? Merged(IReadOnlyList<MeshWelder.Corner> corners)
    {
        float low = 1f / Stacks, high = (Stacks - 1f) / Stacks, second = 2f / Stacks;
        // The corners of each column where the merged quad ends, by their place on the ground.
        var top = new Dictionary<(int, int, float), MeshWelder.Corner>();
        var normalOf = new Dictionary<(int, int, float), System.Numerics.Vector3>();
        foreach (var c in corners)
        {
            if (IsCap(c)) continue;
            float y = c.Position.Y;
            if (y < low - Same || y > high + Same) continue;
            var column = Column(c);
            if (normalOf.TryGetValue(column, out var n) && (n - c.Normal).LengthSquared() > Same * Same) return null;
            normalOf[column] = c.Normal;
            if (MathF.Abs(y - high) <= Same) top[column] = c;
        }

        var result = new List<MeshWelder.Corner>(corners.Count);
        for (int t = 0; t + 2 < corners.Count; t += 3)
        {
            var a = corners[t]; var b = corners[t + 1]; var c = corners[t + 2];
            if (IsCap(a) && IsCap(b) && IsCap(c))
            {
                result.Add(a); result.Add(b); result.Add(c);
                continue;
            }
            float bottom = MathF.Min(a.Position.Y, MathF.Min(b.Position.Y, c.Position.Y));
            int stack = (int)MathF.Round(bottom * Stacks);
            if (stack == 0 || stack == Stacks - 1)
            {
                result.Add(a); result.Add(b); result.Add(c);
                continue;
            }
            if (stack != 1) continue; // the stacks above it are drawn by its stretched quads
            // Stretch the second stack up to the last: its upper corners move to the same column at the top.
            foreach (var corner in new[] { a, b, c })
            {
                if (MathF.Abs(corner.Position.Y - second) > Same) { result.Add(corner); continue; }
                if (!top.TryGetValue(Column(corner), out var up)) return null;
                result.Add(up);
            }
        }
        return result;
    }

    // A column by its place on the ground (turning the shape upright leaves a little noise in z) and its texture column.
    private static (int, int, float) Column(MeshWelder.Corner c) =>
        ((int)MathF.Round(c.Position.X * 1e4f), (int)MathF.Round(c.Position.Z * 1e4f), c.Uv.Y);

    private static bool IsCap(MeshWelder.Corner c) => MathF.Abs(MathF.Abs(c.Normal.Y) - 1f) <= Same;
}
