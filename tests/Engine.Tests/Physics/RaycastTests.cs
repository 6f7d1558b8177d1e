/*
 * Checks which collider a ray reports, with what distance, point and normal, and how length, layer
 * mask, trigger setting and sync timing change the answer. Many tests place shapes on the path of
 * the shared ray AlongX, so the expected hit can be worked out by hand; Hit reduces such a cast to
 * its collider. Others cast from a camera's screen point, or compare the grid with a scan of every
 * collider over random rays. Colliders the physics has already read keep their old state in
 * queries until a step or SyncTransforms.
 */
using System.Numerics;
using BattleSandbox.Engine.Core;
using BattleSandbox.Engine.Maths;
using BattleSandbox.Engine.Physics;
using BattleSandbox.Engine.Rendering;

namespace BattleSandbox.Engine.Tests.Physics;

public class RaycastTests
{
    /// <summary>
    /// Starts at x = -10 at height 1, so a surface met at x lies at distance x + 10; shapes meant
    /// to be hit sit at y = 1.
    /// </summary>
    private static readonly Ray AlongX = new(new Vector3(-10f, 1f, 0f), Vector3.UnitX);

    [Theory]
    [InlineData("sphere")]
    [InlineData("box")]
    [InlineData("capsule")]
    public void Nearest_hit_wins_whatever_the_creation_order(string kind)
    {
        var scene = new PhysicsScene();
        scene.Shape(kind, "far", new Vector3(20f, 1f, 0f));
        // Created between the two others, so neither the first made nor the last made could pass
        // for the nearest.
        var near = scene.Shape(kind, "near", new Vector3(5f, 1f, 0f));
        scene.Shape(kind, "farther", new Vector3(60f, 1f, 0f));

        Assert.True(scene.Physics.Raycast(AlongX, out var hit));

        // Every shape in the table has its surface one unit before its centre along x.
        Assert.Same(near, hit.Collider);
        // From -10 to the surface at 5 - 1 = 4.
        Assert.Equal(14f, hit.Distance, 3);
        Assert.Equal(new Vector3(4f, 1f, 0f), Round(hit.Point));
        Assert.Equal(-Vector3.UnitX, Round(hit.Normal));
        Assert.Same(near.Transform, hit.Transform);
    }

    [Fact]
    public void Object_standing_on_the_ground_blocks_the_ray_meant_for_the_ground()
    {
        var scene = new PhysicsScene();
        scene.Ground();
        var crate = scene.Box("crate", new Vector3(0f, 1f, 0f), new Vector3(2f, 2f, 2f));
        // Slopes from z = -30 down to the ground at z = 0. At x = 0 it meets the crate's side, z =
        // -1, at a height of about 1.67, below the top at 2; at x = 10 it passes the crate, which
        // ends at x = 1.
        var downAt = (float x) => new Ray(new Vector3(x, 50f, -30f), new Vector3(x, 0f, 0f) - new Vector3(x, 50f, -30f));

        Assert.True(scene.Physics.Raycast(downAt(0f), out var blocked));
        Assert.Same(crate, blocked.Collider);
        Assert.False(blocked.Collider!.SceneObject.CompareTag(Tags.Ground));

        Assert.True(scene.Physics.Raycast(downAt(10f), out var open));
        Assert.True(open.Collider!.SceneObject.CompareTag(Tags.Ground));
        Assert.Equal(new Vector3(10f, 0f, 0f), Round(open.Point));
        Assert.Equal(Vector3.UnitY, Round(open.Normal));
    }

    [Theory]
    [InlineData(13.99f, false)]
    [InlineData(14f, true)] // the length is inclusive
    [InlineData(100f, true)]
    [InlineData(float.PositiveInfinity, true)]
    [InlineData(0f, false)]
    public void Ray_finds_nothing_beyond_its_length(float length, bool hits)
    {
        var scene = new PhysicsScene();
        // Its surface is at x = 4, hence distance 14, the boundary that the cases bracket.
        scene.Sphere("target", new Vector3(5f, 1f, 0f), 1f);

        Assert.Equal(hits, scene.Physics.Raycast(AlongX, out var hit, length));
        // A miss must leave the whole hit at its default, not only the collider.
        if (!hits) Assert.Equal(default, hit);
    }

    [Theory]
    [InlineData(Layers.DefaultRaycastMask, "behind")]
    [InlineData(Layers.AllLayers, "fog")]
    [InlineData(1 << Layers.IgnoreRaycast, "fog")]
    [InlineData(1 << Layers.Water, null)]
    public void Layer_masks_and_the_IgnoreRaycast_layer(int mask, string? expected)
    {
        var scene = new PhysicsScene();
        // Nearer than the other sphere, so a mask that lets this layer through must report it
        // first.
        scene.Sphere("fog", new Vector3(0f, 1f, 0f), 1f, Layers.IgnoreRaycast);
        scene.Sphere("behind", new Vector3(5f, 1f, 0f), 1f);

        bool any = scene.Physics.Raycast(AlongX, out var hit, float.PositiveInfinity, mask);

        Assert.Equal(expected is not null, any);
        // On a miss Collider is null, which matches the null expected for the Water mask.
        Assert.Equal(expected, hit.Collider?.Name);
    }

    [Fact]
    public void Default_mask_without_argument_skips_IgnoreRaycast()
    {
        var scene = new PhysicsScene();
        scene.Sphere("fog", new Vector3(0f, 1f, 0f), 1f, Layers.IgnoreRaycast);
        Assert.False(scene.Physics.Raycast(AlongX, out _));
        // The overload that takes origin and direction must apply the same default mask.
        Assert.False(scene.Physics.Raycast(AlongX.Origin, AlongX.Direction, out _));
    }

    [Theory]
    [InlineData(QueryTriggerInteraction.UseGlobal, true, "trigger")]
    [InlineData(QueryTriggerInteraction.UseGlobal, false, "solid")]
    [InlineData(QueryTriggerInteraction.Collide, false, "trigger")]
    [InlineData(QueryTriggerInteraction.Ignore, true, "solid")]
    public void Triggers_are_hit_unless_told_not(QueryTriggerInteraction q, bool globalHitsTriggers, string expected)
    {
        var scene = new PhysicsScene();
        // Counts only under UseGlobal: Collide still hits the trigger when this is false, and
        // Ignore skips it when this is true.
        scene.Physics.QueriesHitTriggers = globalHitsTriggers;
        scene.Sphere("trigger", new Vector3(0f, 1f, 0f), 1f, trigger: true);
        scene.Sphere("solid", new Vector3(5f, 1f, 0f), 1f);

        Assert.True(scene.Physics.Raycast(AlongX, out var hit, float.PositiveInfinity, Layers.DefaultRaycastMask, q));
        Assert.Equal(expected, hit.Collider!.Name);
    }

    [Fact]
    public void Ray_starting_inside_a_collider_sees_past_it()
    {
        var scene = new PhysicsScene();
        // Spans x from -12 to -8 around the ray's start, so the ray only leaves this box; the exit
        // face must not count as a hit.
        scene.Box("room", new Vector3(-10f, 1f, 0f), new Vector3(4f, 4f, 4f));
        var wall = scene.Sphere("wall", new Vector3(5f, 1f, 0f), 1f);

        Assert.True(scene.Physics.Raycast(AlongX, out var hit));
        Assert.Same(wall, hit.Collider);
    }

    [Theory]
    [InlineData("deactivated")]
    [InlineData("disabled")]
    [InlineData("destroyed")]
    public void Switched_off_colliders_are_not_found_from_the_next_sync(string how)
    {
        var scene = new PhysicsScene();
        var target = scene.Sphere("target", new Vector3(0f, 1f, 0f), 1f);
        var behind = scene.Sphere("behind", new Vector3(12f, 1f, 0f), 1f);
        // The rule tested here concerns colliders the physics has already read, so both spheres
        // are read before the change.
        scene.Step();
        Assert.Same(target, Hit(scene));

        switch (how)
        {
            case "deactivated": target.SceneObject.SetActive(false); break;
            case "disabled": target.Enabled = false; break;
            default: scene.World.Destroy(target.SceneObject); break;
        }

        // The documented rule: state is read once per frame, so this frame still sees it...
        Assert.Same(target, Hit(scene));
        // ...and the next frame (or an explicit sync) does not.
        scene.Step();
        Assert.Same(behind, Hit(scene));
        // The target would lie inside these 3 units; the other sphere, whose surface starts at x =
        // 11, does not.
        Assert.Empty(scene.Physics.OverlapSphere(Vector3.Zero, 3f));
    }

    [Fact]
    public void Explicit_sync_sees_a_switch_off_at_once()
    {
        var scene = new PhysicsScene();
        var target = scene.Sphere("target", new Vector3(0f, 1f, 0f), 1f);
        scene.Step();
        target.SceneObject.SetActive(false);
        // Takes the place of the next step: no frame runs between the switch-off and the query.
        scene.Physics.SyncTransforms();
        Assert.Null(Hit(scene));
    }

    private static Collider? Hit(PhysicsScene scene) => scene.Physics.Raycast(AlongX, out var hit) ? hit.Collider : null;

    [Fact]
    public void Main_camera_ray_through_a_screen_point_meets_the_ground_below_it()
    {
        var scene = new PhysicsScene();
        scene.Ground();
        var camObj = scene.World.CreateObject("Camera");
        camObj.Tag = Tags.MainCamera;
        camObj.Transform.Position = new Vector3(30f, 40f, -10f);
        camObj.Transform.Rotation = Mathf.Euler(90f, 0f, 0f); // straight down, +z up the screen
        var cam = camObj.AddComponent<Camera>();
        // Half the height of the view. Looking down from z = -10, the top edge falls at z = 0 and
        // the bottom edge at z = -20, both 40 above the ground.
        cam.OrthographicSize = 10f;
        var screen = scene.World.Screen;

        // Screen y grows upwards, so y = Height is the top edge, not the bottom one.
        Assert.True(scene.Physics.RaycastFromScreen(new Vector2(screen.Width / 2f, screen.Height), out var top, 100f));
        Assert.True(top.Collider!.SceneObject.CompareTag(Tags.Ground));
        Assert.Equal(new Vector3(30f, 0f, 0f), Round(top.Point)); // the top edge lies 10 units up the screen

        Assert.False(scene.Physics.RaycastFromScreen(new Vector2(screen.Width / 2f, 0f), out _, 30f)); // ground is ~40 away
    }

    [Fact]
    public void No_camera_no_ray()
    {
        var scene = new PhysicsScene();
        scene.Ground();
        Assert.False(scene.Physics.ScreenPointToRay(Vector2.Zero, out _));
        // Without a camera the call reports a miss instead of throwing, and the hit holds no
        // collider.
        Assert.False(scene.Physics.RaycastFromScreen(Vector2.Zero, out var hit));
        Assert.Null(hit.Collider);
    }

    [Fact]
    public void Collider_that_moved_across_cells_is_found_where_it_is_now()
    {
        var scene = new PhysicsScene();
        var mover = scene.Sphere("mover", new Vector3(0f, 1f, 0f), 1f);
        // More than a precondition: this query makes the physics place the sphere at its first
        // position. Without it the sphere would still be new when moved, and no change of cell
        // would be tested.
        Assert.True(scene.Physics.Raycast(AlongX, out _));

        mover.Transform.Position = new Vector3(0f, 1f, 100f);
        scene.Step();

        Assert.False(scene.Physics.Raycast(AlongX, out _));
        Assert.True(scene.Physics.Raycast(new Ray(new Vector3(-10f, 1f, 100f), Vector3.UnitX), out var hit));
        Assert.Same(mover, hit.Collider);
    }

    /// <summary>Grid answers must equal a scan of every collider, over many random rays across many cells.</summary>
    [Fact]
    public void Grid_rays_agree_with_a_scan_of_every_collider()
    {
        var scene = new PhysicsScene();
        var rnd = new SeededRandom(3);
        scene.Ground(200f);
        for (int i = 0; i < 400; i++)
        {
            var p = new Vector3(rnd.Range(-100f, 100f), rnd.Range(0f, 6f), rnd.Range(-100f, 100f));
            switch (i % 3)
            {
                case 0: scene.Sphere($"s{i}", p, rnd.Range(0.2f, 3f)); break;
                case 1: scene.Box($"b{i}", p, new Vector3(rnd.Range(0.2f, 6f), rnd.Range(0.2f, 6f), rnd.Range(0.2f, 30f))).Transform.Rotation = Mathf.Euler(0f, rnd.Range(0f, 360f), 0f); break;
                default: scene.Capsule($"c{i}", p, rnd.Range(0.2f, 1.5f), rnd.Range(1f, 8f), (CapsuleAxis)(i % 3)); break;
            }
        }
        int hits = 0;
        for (int i = 0; i < 500; i++)
        {
            // Origins lie up to 20 units outside the area of the shapes' centres and up to 40
            // high; directions lean downwards, which favours hits.
            var origin = new Vector3(rnd.Range(-120f, 120f), rnd.Range(-1f, 40f), rnd.Range(-120f, 120f));
            var dir = new Vector3(rnd.Range(-1f, 1f), rnd.Range(-1f, 0.3f), rnd.Range(-1f, 1f));
            var ray = new Ray(origin, dir);
            // Even rays are unlimited and odd ones end after 1 to 80 units, so both forms are
            // compared.
            float length = i % 2 == 0 ? float.PositiveInfinity : rnd.Range(1f, 80f);

            bool any = scene.Physics.Raycast(ray, out var hit, length);
            Collider? expected = null;
            float best = length;
            // The null check matters at the limit: a hit at exactly the ray's length is not below
            // best, which starts at that length, yet it counts. On equal distances the collider
            // listed first stays.
            foreach (var c in scene.Physics.Colliders)
                if (c.Raycast(ray, out var h, length) && (expected is null || h.Distance < best)) { expected = c; best = h.Distance; }

            Assert.Equal(expected is not null, any);
            // The physics' own scan must agree with the grid on both outcome and collider; on a
            // miss both colliders are null.
            Assert.Equal(scene.Physics.RaycastScan(ray, out var scanned, length), any);
            Assert.Equal(hit.Collider, scanned.Collider);
            if (any)
            {
                hits++;
                // The reference is matched by distance, to three decimals, so a tie between two
                // shapes does not matter here.
                Assert.Equal(best, hit.Distance, 3);
            }
        }
        // Agreement on misses alone would prove little, so more than a fifth of the 500 rays must
        // hit.
        Assert.True(hits > 100, $"only {hits} rays hit; the fixture does not exercise the grid");
    }

    /// <summary>
    /// Vector3 equality is exact while computed hit points can carry small float errors, so values
    /// are rounded to three decimals before comparison.
    /// </summary>
    private static Vector3 Round(Vector3 v) => new(MathF.Round(v.X, 3), MathF.Round(v.Y, 3), MathF.Round(v.Z, 3));
}
