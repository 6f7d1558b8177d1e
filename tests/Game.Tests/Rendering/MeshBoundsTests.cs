/*
 * Checks that MeshBounds.Of, given only a world matrix and a mesh type, finds the same box as
 * MeshRenderer.Bounds does for a child under a turned and scaled parent.
 */
using System.Numerics;
using BattleSandbox.Desktop.Rendering;
using BattleSandbox.Engine.Core;
using BattleSandbox.Engine.Rendering;

namespace BattleSandbox.Game.Tests.Rendering;

public sealed class MeshBoundsTests
{
    [Theory]
    [InlineData(PrimitiveType.Box)]
    [InlineData(PrimitiveType.Plane)]
    [InlineData(PrimitiveType.Capsule)]
    public void The_box_from_a_world_matrix_is_the_renderers_own_for_a_turned_scaled_child(PrimitiveType mesh)
    {
        var world = new World(new WorldOptions { Seed = 1 });
        var parent = world.CreateObject("mob").Transform;
        parent.Position = new Vector3(3f, 0.5f, -7f);
        parent.LocalRotation = Quaternion.CreateFromYawPitchRoll(0.7f, 0f, 0.2f);
        parent.LocalScale = new Vector3(1.5f);
        var child = world.CreateObject("arm", parent);
        child.Transform.LocalPosition = new Vector3(0.4f, 1.1f, 0.2f);
        child.Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(0f, 0.9f, 0f);
        // Three different scales, on top of the child's own turn, make each axis count: a mix-up
        // of axes would change the box, which equal scales could hide.
        child.Transform.LocalScale = new Vector3(0.2f, 0.7f, 0.3f);
        var renderer = child.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;

        var expected = renderer.Bounds;
        var actual = MeshBounds.Of(child.Transform.LocalToWorldMatrix, mesh);
        // Compared to five decimal places, so that float rounding between the two ways of
        // computing the box does not fail the test.
        Assert.Equal(expected.Center.X, actual.Center.X, 5);
        Assert.Equal(expected.Center.Y, actual.Center.Y, 5);
        Assert.Equal(expected.Center.Z, actual.Center.Z, 5);
        Assert.Equal(expected.Size.X, actual.Size.X, 5);
        Assert.Equal(expected.Size.Y, actual.Size.Y, 5);
        Assert.Equal(expected.Size.Z, actual.Size.Z, 5);
    }
}
