using System.Numerics;
using BattleSandbox.Desktop.Rendering;
using BattleSandbox.Engine.Core;
using BattleSandbox.Engine.Maths;
using BattleSandbox.Engine.Rendering;
using Raylib_cs;
using EColor = BattleSandbox.Engine.Maths.Color;

namespace BattleSandbox.Game.Tests.Rendering;

public sealed class StillSceneryTests : IDisposable
{
    private readonly World _world = new(new WorldOptions { Seed = 1 });
    private readonly MeshWalk _walk = new();
    private readonly StillScenery _still = new();
    private readonly MeshBatch _batch = new();
    private readonly Mesh _box = OneFace();
    private ViewCuller _culler;
    private int _rebuilt;

    public StillSceneryTests()
    {
        // Looking straight down at a 200-unit square; 720 pixels tall.
        _culler.Set(new Vector3(0f, 50f, 0f), Vector3.UnitX, Vector3.UnitZ, 100f, 1280, 720);
    }

    public void Dispose()
    {
        Raylib.UnloadMesh(_box);
        _batch.Dispose();
    }

    /// <summary>A face of the box, wound as its outer faces are, enough to tell the prepared tiles which winding is kept.</summary>
    private static Mesh OneFace()
    {
        var mesh = new Mesh(3, 1);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocIndices();
        mesh.VerticesAs<Vector3>()[1] = Vector3.UnitX;
        mesh.VerticesAs<Vector3>()[2] = Vector3.UnitZ;
        for (int k = 0; k < 3; k++)
        {
            mesh.NormalsAs<Vector3>()[k] = -Vector3.UnitY;
            mesh.IndicesAs<ushort>()[k] = (ushort)k;
        }
        return mesh;
    }

    private MeshRenderer Tree(float x, float z)
    {
        var tree = _world.CreateObject("tree");
        tree.Transform.Position = new Vector3(x, 1f, z);
        tree.Transform.LocalScale = new Vector3(2f);
        var r = tree.AddComponent<MeshRenderer>();
        r.Mesh = PrimitiveType.Box;
        r.Color = new EColor(0.2f, 0.6f, 0.2f);
        return r;
    }

    /// <summary>
    /// One drawn frame as the scene renderer runs it: the walk, the plan, the frame's own shapes, the rebuilds,
    /// then the tiles' shapes in view. Returns every renderer drawn, by its tile or by the frame's path.
    /// </summary>
    private List<MeshRenderer> Frame()
    {
        var meshes = _world.Cameras.Renderers.Meshes;
        _still.BeginFrame(meshes.Count, _culler.PixelsPerUnit, Vector3.UnitX, Vector3.UnitZ, -Vector3.UnitY);
        _walk.Run(null, meshes, _culler, _still);
        _still.Plan(_culler, _walk);
        var drawn = new List<MeshRenderer>();
        for (int i = 0; i < meshes.Count; i++)
        {
            var use = _walk.Uses[i];
            if (use == MeshWalk.Use.None || _still.Takes(i, use, shows: true)) continue;
            drawn.Add(meshes[i]);
        }
        _still.Build(_walk, _box, (int index, float pixels, in Matrix4x4 world, PreparedMesh into) =>
        {
            _rebuilt++;
            var c = world.Translation;
            into.AddQuad(c, c + Vector3.UnitX, c + Vector3.UnitX + Vector3.UnitZ, c + Vector3.UnitZ, Vector3.UnitY, Raylib_cs.Color.Green);
        });
        var shown = new List<int>();
        _still.Draw(_culler, _walk, _batch, default, new DrawStats(), shown);
        drawn.AddRange(shown.Select(i => meshes[i]));
        return drawn;
    }

    private List<MeshRenderer> Settle()
    {
        List<MeshRenderer> drawn = new();
        for (int f = 0; f < StillScenery.StillFrames + 10; f++) drawn = Frame();
        return drawn;
    }

    public static TheoryData<string> Changes => new() { "destroyed", "moved", "recoloured", "hidden", "see-through" };

    /// <summary>
    /// Every frame, before and after a prepared tree changes, each live tree in view is drawn exactly once (a
    /// see-through one by the sorted pass) and nothing else is: the change shows the same frame (the tile stops
    /// drawing its old picture), the tile is rebuilt without the tree's old self, the trees of other tiles are not
    /// rebuilt, and a tree that changed after it was prepared is drawn frame by frame from then on.
    /// </summary>
    [Theory]
    [MemberData(nameof(Changes))]
    public void A_prepared_tile_shows_a_change_of_one_of_its_trees_at_once_and_leaves_no_ghost(string change)
    {
        // Far first: the registry moves its last renderer into a removed one's slot, which changes that one's tile too.
        var far = Enumerable.Range(0, 5).Select(k => Tree(-90f + 2.5f * k, -80f)).ToList(); // one tile
        var near = Enumerable.Range(0, 5).Select(k => Tree(1f + 2.5f * k, 5f)).ToList(); // another
        var trees = near.Concat(far).ToList();
        Assert.Equal(trees.OrderBy(t => t.GetHashCode()), Settle().OrderBy(t => t.GetHashCode()));
        Assert.Equal(trees.Count, _still.PreparedObjects);

        var changed = near[2];
        _rebuilt = 0;
        switch (change)
        {
            case "destroyed":
                _world.Destroy(changed.SceneObject);
                _world.Step(1f / 60f); // destruction lands at the end of a frame
                trees.Remove(changed);
                break;
            case "moved": changed.Transform.Position += new Vector3(0.5f, 0f, 0f); break;
            case "recoloured": changed.Color = new EColor(0.5f, 0.3f, 0.1f); break;
            case "hidden": changed.Enabled = false; trees.Remove(changed); break;
            case "see-through": changed.Color = changed.Color with { A = 0.5f }; break;
        }
        var drawn = Frame();
        if (change == "see-through") Assert.Equal(MeshWalk.Use.SeeThrough, _walk.Uses[_world.Cameras.Renderers.Meshes.ToList().IndexOf(changed)]);
        Assert.Equal(trees.OrderBy(t => t.GetHashCode()), drawn.OrderBy(t => t.GetHashCode()));
        Assert.InRange(_rebuilt, 1, near.Count); // the near tile only
        for (int f = 0; f < StillScenery.StillFrames + 5; f++)
            Assert.Equal(trees.OrderBy(t => t.GetHashCode()), Frame().OrderBy(t => t.GetHashCode()));
        Assert.Equal(change is "destroyed" or "hidden" ? trees.Count : trees.Count - 1, _still.PreparedObjects);
    }

    /// <summary>A tile made at one zoom is not drawn at another (its levels of detail would be wrong): it is rebuilt once the zoom holds.</summary>
    [Fact]
    public void A_prepared_tile_is_rebuilt_for_a_new_zoom_once_the_zoom_holds()
    {
        var trees = Enumerable.Range(0, 4).Select(k => Tree(4f * k, 0f)).ToList();
        Settle();
        _rebuilt = 0;
        for (int f = 0; f < 3; f++)
        {
            _culler.Set(new Vector3(0f, 50f, 0f), Vector3.UnitX, Vector3.UnitZ, 60f - 10f * f, 1280, 720); // zooming in
            Assert.Equal(trees.Count, Frame().Count);
        }
        Assert.Equal(0, _rebuilt);
        Assert.Equal(0, _still.PreparedObjects);
        Assert.Equal(trees.Count, Frame().Count); // the zoom held: rebuilt
        Assert.Equal(trees.Count, _rebuilt);
        Assert.Equal(trees.Count, _still.PreparedObjects);
    }

    /// <summary>
    /// A model some of whose parts move (a mob standing and shooting) is not prepared in part: its still parts
    /// alone in a tile would escape the model's level of detail. They leave their tile and stay on the frame's path.
    /// A model of many parts is not prepared even when still.
    /// </summary>
    [Fact]
    public void The_still_parts_of_a_model_with_a_moving_part_are_not_prepared()
    {
        var tree = Tree(20f, 20f);
        var mob = _world.CreateObject("mob");
        var legs = _world.CreateObject("legs", mob.Transform).AddComponent<MeshRenderer>();
        var arm = _world.CreateObject("arm", mob.Transform).AddComponent<MeshRenderer>();
        Assert.Equal(3, Settle().Count);
        Assert.Equal(3, _still.PreparedObjects); // all stood still

        for (int f = 0; f < StillScenery.StillFrames + 5; f++)
        {
            arm.Transform.LocalPosition = new Vector3(0f, 0.01f * f, 0f); // aiming
            var drawn = Frame();
            Assert.Equal(3, drawn.Count);
            Assert.Contains(legs, drawn);
        }
        Assert.Equal(1, _still.PreparedObjects); // the tree only
        Assert.Same(tree, _world.Cameras.Renderers.Meshes[0]);

        var soldier = _world.CreateObject("soldier");
        for (int k = 0; k < 8; k++) _world.CreateObject("part", soldier.Transform).AddComponent<MeshRenderer>();
        Assert.Equal(11, Settle().Count);
        Assert.Equal(1, _still.PreparedObjects);
    }
}
