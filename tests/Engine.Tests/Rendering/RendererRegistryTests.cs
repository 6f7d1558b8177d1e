/*
 * Checks that the world's renderer lists hold just the live renderers, and that a mesh's world
 * bounds follow its transform. Renderers are reached through the world's cameras, with separate
 * lists for meshes, sprites and billboards.
 */
using System.Numerics;
using BattleSandbox.Engine.Core;
using BattleSandbox.Engine.Rendering;

namespace BattleSandbox.Engine.Tests.Rendering;

public class RendererRegistryTests
{
    [Fact]
    public void Renderers_that_come_and_go_leave_exactly_the_live_ones_listed()
    {
        var world = new World();
        var all = new List<MeshRenderer>();
        for (int i = 0; i < 6; i++) all.Add(world.CreateObject($"M{i}").AddComponent<MeshRenderer>());
        var sprite = world.CreateObject("S").AddComponent<SpriteRenderer>();
        var board = world.CreateObject("B").AddComponent<BillboardRenderer>();

        // Takes one from the middle and one from the end, then a lone component from the front, so
        // removal is tried at different places in the list.
        world.Destroy(all[1].SceneObject);
        world.Destroy(all[5].SceneObject);
        world.Destroy(all[0]);             // a component on its own
        world.Step(1f / 60f);
        var copy = world.Instantiate(all[2].SceneObject); // a copy registers itself
        world.Step(1f / 60f);

        var expected = new[] { all[2], all[3], all[4], copy.GetComponent<MeshRenderer>()! };
        // Compared as sets because the order is not promised. A set would hide a renderer listed
        // twice, so the count is checked as well: three survivors and the copy make 4.
        Assert.Equal(expected.ToHashSet(), world.Cameras.Renderers.Meshes.ToHashSet());
        Assert.Equal(4, world.Cameras.Renderers.Meshes.Count);
        Assert.Same(sprite, Assert.Single(world.Cameras.Renderers.Sprites));
        Assert.Same(board, Assert.Single(world.Cameras.Renderers.Billboards));
    }

    /// <summary>
    /// With a scale of 2 the box is 2 wide. Turned by 45 degrees, its width along x becomes 2 * cos
    /// 45 + 2 * sin 45 = 2.8284, while y is untouched by yaw. The plane has no height, and a
    /// quarter turn maps its square onto itself.
    /// </summary>
    [Theory]
    [InlineData(PrimitiveType.Box, 0f, 2f, 2f, 2f)]
    [InlineData(PrimitiveType.Box, 45f, 2.8284f, 2f, 2.8284f)]
    [InlineData(PrimitiveType.Plane, 0f, 2f, 0f, 2f)]
    [InlineData(PrimitiveType.Plane, 90f, 2f, 0f, 2f)]
    public void A_mesh_s_world_bounds_enclose_its_scaled_and_turned_shape(PrimitiveType mesh, float yaw, float x, float y, float z)
    {
        var world = new World();
        var obj = world.CreateObject("Shape");
        obj.Transform.Position = new Vector3(1, 2, 3);
        obj.Transform.LocalScale = new Vector3(2f);
        obj.Transform.Rotation = BattleSandbox.Engine.Maths.Mathf.Euler(0, yaw, 0);
        var r = obj.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        var b = r.Bounds;
        Assert.Equal(new Vector3(1, 2, 3), b.Center);
        Assert.Equal(x, b.Size.X, 3);
        Assert.Equal(y, b.Size.Y, 3);
        Assert.Equal(z, b.Size.Z, 3);
    }
}
