using System.Numerics;
using BattleSandbox.Desktop.Rendering;

namespace BattleSandbox.Game.Tests.Rendering;

public sealed class RoundMeshesTests
{
    public static TheoryData<string, int, int> Shapes => new()
    {
        { "sphere", 4, 6 }, { "sphere", 5, 8 }, { "sphere", 8, 12 },
        { "cylinder", 0, 6 }, { "cylinder", 0, 12 },
        { "cone", 0, 6 }, { "cone", 0, 12 },
    };

    private static List<MeshWelder.Corner> Make(string shape, int rings, int slices) => shape switch
    {
        "sphere" => RoundMeshes.Sphere(rings, slices),
        "cylinder" => RoundMeshes.Cylinder(slices),
        _ => RoundMeshes.Cone(slices),
    };

    /// <summary>
    /// Back-face culling keeps only triangles wound counter-clockwise from outside: a closed surface whose
    /// every triangle is wound so encloses a positive volume, near the round shape's own (a little under:
    /// its corners lie on the round surface); one wound the wrong way would take its share off instead.
    /// </summary>
    [Theory]
    [MemberData(nameof(Shapes))]
    public void A_few_triangle_shape_is_closed_and_wound_to_face_out(string shape, int rings, int slices)
    {
        var corners = Make(shape, rings, slices);
        Assert.Equal(0, corners.Count % 3);
        float volume = 0f;
        var edges = new Dictionary<(Vector3, Vector3), int>();
        for (int t = 0; t < corners.Count; t += 3)
        {
            Vector3 a = corners[t].Position, b = corners[t + 1].Position, c = corners[t + 2].Position;
            volume += Vector3.Dot(a, Vector3.Cross(b, c)) / 6f;
            foreach (var (from, to) in new[] { (a, b), (b, c), (c, a) })
            {
                var key = (Rounded(from), Rounded(to));
                edges[key] = edges.GetValueOrDefault(key) + 1;
            }
            // Smooth normals lean the way the face does.
            var face = Vector3.Cross(b - a, c - a);
            Assert.True(Vector3.Dot(face, corners[t].Normal + corners[t + 1].Normal + corners[t + 2].Normal) > 0f);
        }
        // Closed: every edge walked once each way, by the two triangles that share it (degenerate pole edges aside).
        foreach (var ((from, to), count) in edges)
            if (from != to) Assert.Equal(count, edges.GetValueOrDefault((to, from)));

        float r = 0.5f;
        float round = shape switch
        {
            "sphere" => 4f / 3f * MathF.PI * r * r * r,
            "cylinder" => MathF.PI * r * r,
            _ => MathF.PI * r * r / 3f,
        };
        Assert.InRange(volume, 0.6f * round, round);
        Assert.All(corners, c => Assert.Equal(1f, c.Normal.Length(), 4));
    }

    private static Vector3 Rounded(Vector3 v) => new(MathF.Round(v.X, 4), MathF.Round(v.Y, 4), MathF.Round(v.Z, 4));
}
