using System.Numerics;
using BattleSandbox.Desktop.Rendering;
using Raylib_cs;

namespace BattleSandbox.Game.Tests.Rendering;

public sealed class MeshBatchTests
{
    public static TheoryData<string, Matrix4x4> Placements => new()
    {
        { "plain", Matrix4x4.CreateScale(1.5f, 0.8f, 1.2f) * Matrix4x4.CreateFromYawPitchRoll(0.6f, 0.3f, 0.1f) * Matrix4x4.CreateTranslation(4f, 1f, -3f) },
        { "mirrored", Matrix4x4.CreateScale(-1.5f, 0.8f, 1.2f) * Matrix4x4.CreateFromYawPitchRoll(0.6f, 0.3f, 0.1f) * Matrix4x4.CreateTranslation(4f, 1f, -3f) },
    };

    /// <summary>
    /// All the shapes of a batch are drawn with one cull mode, so each placed shape must still wind its outer
    /// faces the way the source does (a mirroring placement turns every triangle round unless it is turned
    /// back), and its normals must still point out of it, or it would be culled inside out or lit from within.
    /// </summary>
    [Theory]
    [MemberData(nameof(Placements))]
    public void A_placed_shape_keeps_its_outer_faces_wound_and_its_normals_pointing_out(string name, Matrix4x4 model)
    {
        _ = name;
        var corners = RoundMeshes.Sphere(4, 6);
        var positions = corners.Select(c => c.Position).ToArray();
        var normals = corners.Select(c => c.Normal).ToArray();
        var indices = Enumerable.Range(0, corners.Count).Select(i => (ushort)i).ToArray();
        const int first = 10; // placed after other shapes' corners
        var outPositions = new Vector3[first + positions.Length];
        var outNormals = new Vector3[outPositions.Length];
        var outColors = new Color[outPositions.Length];
        var outIndices = new ushort[indices.Length];

        MeshBatch.Place(positions, normals, indices, model, Color.Red, first, outPositions, outNormals, outColors, outIndices);

        var centre = model.Translation;
        float volume = 0f;
        for (int t = 0; t < outIndices.Length; t += 3)
        {
            Vector3 a = outPositions[outIndices[t]] - centre, b = outPositions[outIndices[t + 1]] - centre, c = outPositions[outIndices[t + 2]] - centre;
            volume += Vector3.Dot(a, Vector3.Cross(b, c)) / 6f;
        }
        // Placed as it is the volume is the source's times the scale; mirrored and turned back, the same.
        Assert.True(volume > 0f, $"the placed shape winds inside out (volume {volume})");
        for (int i = first; i < outPositions.Length; i++)
        {
            Assert.True(Vector3.Dot(outNormals[i], outPositions[i] - centre) > 0f, $"corner {i} has a normal pointing in");
            Assert.Equal(1f, outNormals[i].Length(), 4);
            Assert.Equal(Color.Red, outColors[i]);
        }
        Assert.All(outIndices, i => Assert.InRange(i, first, outPositions.Length - 1));
    }
}
