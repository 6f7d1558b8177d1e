/*
 * Checks what overlap queries return: which colliders, in which order, and from which moment their
 * positions count. Hand-placed shapes test edges, masks, triggers and transforms with worked
 * distances, while seeded crowds compare the grid's answer with a direct check of every collider.
 * Results are expected in creation order, so the order tests compare a result's zero-padded names
 * with their sorted selves. The larger tests also move, destroy and regather colliders over
 * several steps, while CountEnters and CountBodies record trigger contacts. Moves of colliders
 * already known to the physics need a Step before the query.
 */
using System.Numerics;
using BattleSandbox.Engine.Core;
using BattleSandbox.Engine.Maths;
using BattleSandbox.Engine.Physics;

namespace BattleSandbox.Engine.Tests.Physics;

public class OverlapSphereTests
{
    /// <summary>Builds a crowd whose positions come from the seed; names follow creation order.</summary>
    private static PhysicsScene Crowd(int seed, out string[] names)
    {
        var scene = new PhysicsScene();
        // One generator feeds x, z and radius in turn, so equal seeds give equal crowds; an extra
        // draw would shift every later value.
        var rnd = new SeededRandom(seed);
        names = new string[300];
        for (int i = 0; i < names.Length; i++)
        {
            // Three digits keep ordinal name order equal to creation order for all 300: without
            // padding, m10 would sort before m2.
            names[i] = $"m{i:000}";
            scene.Sphere(names[i], new Vector3(rnd.Range(-30f, 30f), 0f, rnd.Range(-30f, 30f)), rnd.Range(0.3f, 1f));
        }
        return scene;
    }

    [Fact]
    public void Order_is_the_order_colliders_entered_the_world_on_every_run()
    {
        var first = Crowd(11, out var names);
        var second = Crowd(11, out _);
        var moved = Crowd(99, out _); // same creation order, other positions

        var a = first.Physics.OverlapSphere(Vector3.Zero, 20f).Select(c => c.Name).ToArray();
        var b = second.Physics.OverlapSphere(Vector3.Zero, 20f).Select(c => c.Name).ToArray();
        var c = moved.Physics.OverlapSphere(Vector3.Zero, 20f).Select(c => c.Name).ToArray();

        // Guards against an empty or tiny result, which would be in order trivially. An even
        // spread puts about 105 in the circle: 300 × 1257 / 3600.
        Assert.True(a.Length > 50);
        Assert.Equal(a, b);
        Assert.Equal(a.Order(StringComparer.Ordinal), a); // creation order, not distance or cell order
        Assert.Equal(c.Order(StringComparer.Ordinal), c);
        // Subset takes the larger set first: each name found must be one of the crowd's.
        Assert.Subset(names.ToHashSet(), a.ToHashSet());
    }

    [Fact]
    public void Order_survives_moves_across_cells()
    {
        var scene = Crowd(5, out _);
        var rnd = new SeededRandom(8);
        foreach (var c in scene.Physics.Colliders)
            c.Transform.Position = new Vector3(rnd.Range(-30f, 30f), 0f, rnd.Range(-30f, 30f));
        // The query sees the new positions only once a step has synced them.
        scene.Step();

        var names = scene.Physics.OverlapSphere(Vector3.Zero, 25f).Select(c => c.Name).ToArray();
        Assert.Equal(names.Order(StringComparer.Ordinal), names);
    }

    // Each shape's surface nearest the query centre lies exactly 4 units from it.
    [Theory]
    [InlineData("sphere", 4f, true)]
    [InlineData("sphere", 3.999f, false)]
    [InlineData("box", 4f, true)]
    [InlineData("box", 3.999f, false)]
    [InlineData("capsule", 4f, true)]
    [InlineData("capsule", 3.999f, false)]
    public void Collider_exactly_on_the_radius_is_included(string kind, float radius, bool found)
    {
        var scene = new PhysicsScene();
        scene.Shape(kind, "edge", new Vector3(5f, 0f, 0f));

        Assert.Equal(found ? 1 : 0, scene.Physics.OverlapSphere(Vector3.Zero, radius).Length);
    }

    [Theory]
    [InlineData(Layers.DefaultRaycastMask, QueryTriggerInteraction.UseGlobal, "solid,trigger")]
    [InlineData(Layers.AllLayers, QueryTriggerInteraction.UseGlobal, "solid,fog,trigger")]
    [InlineData(Layers.AllLayers, QueryTriggerInteraction.Ignore, "solid")]
    [InlineData(1 << Layers.IgnoreRaycast, QueryTriggerInteraction.UseGlobal, "fog")]
    public void Masks_and_triggers(int mask, QueryTriggerInteraction q, string expected)
    {
        var scene = new PhysicsScene();
        scene.Sphere("solid", new Vector3(1f, 0f, 0f));
        // Made second and on another layer, so the expected "solid,fog,trigger" tells creation
        // order from grouping by layer, which would give solid,trigger,fog.
        scene.Sphere("fog", new Vector3(0f, 0f, 1f), 3f, Layers.IgnoreRaycast, trigger: true);
        scene.Sphere("trigger", new Vector3(-1f, 0f, 0f), trigger: true);

        // The mask holds one bit per layer and works together with the trigger setting: all layers
        // with Ignore still drops fog and trigger, as both are triggers.
        var found = scene.Physics.OverlapSphere(Vector3.Zero, 2f, mask, q);

        Assert.Equal(expected, string.Join(",", found.Select(c => c.Name)));
    }

    [Fact]
    public void Buffer_and_list_overloads_agree_and_a_short_buffer_keeps_the_oldest()
    {
        var scene = Crowd(3, out _);
        var all = scene.Physics.OverlapSphere(new Vector3(5f, 0f, 5f), 15f);
        var list = new List<Collider> { null! }; // stale content is cleared
        var buffer = new Collider[5];

        int listCount = scene.Physics.OverlapSphere(new Vector3(5f, 0f, 5f), 15f, list);
        // Returns how many were written, not how many overlap: 5 here although more match.
        int written = scene.Physics.OverlapSphereNonAlloc(new Vector3(5f, 0f, 5f), 15f, buffer);

        // Without more matches than slots, the cut-off would go untested.
        Assert.True(all.Length > buffer.Length);
        Assert.Equal(all, list);
        Assert.Equal(all.Length, listCount);
        Assert.Equal(5, written);
        Assert.Equal(all.Take(5), buffer);
    }

    [Fact]
    public void Ground_sized_collider_is_found_once_everywhere()
    {
        var scene = new PhysicsScene();
        var ground = scene.Ground(400f);
        // The ground spans -200 to 200 on x and z, so the query at -190 reaches past its edge.
        // Each query must list the box once, however many grid cells it covers.
        foreach (var p in new[] { new Vector3(-190f, 0f, -190f), Vector3.Zero, new Vector3(150f, 0f, -20f) })
            Assert.Equal([ground], scene.Physics.OverlapSphere(p, 20f));
    }

    [Fact]
    public void New_collider_is_placed_where_it_was_put_before_the_first_query()
    {
        var scene = new PhysicsScene();
        scene.Step();
        var c = scene.Sphere("late", Vector3.Zero);
        c.Transform.Position = new Vector3(50f, 0f, 0f); // moved after being added, same frame

        // No step lies between the move and this query: a collider the physics has not read yet is
        // taken up at its current place, unlike a known one, which waits for the next sync.
        Assert.Empty(scene.Physics.OverlapSphere(Vector3.Zero, 2f));
        Assert.Single(scene.Physics.OverlapSphere(new Vector3(50f, 0f, 0f), 2f));
    }

    [Fact]
    public void Scaled_and_rotated_shapes_follow_their_transforms()
    {
        var scene = new PhysicsScene();
        var box = scene.Box("plank", Vector3.Zero, new Vector3(10f, 1f, 1f)); // long along local x
        box.Transform.Rotation = Mathf.Euler(0f, 90f, 0f); // now long along z
        var ball = scene.Sphere("ball", new Vector3(30f, 0f, 0f), 1f);
        ball.Transform.LocalScale = new Vector3(-3f, 1f, 1f); // mirrored, radius grows with |3|

        // Turned, the plank reaches z = 5 but only x = 0.5, so 4.5 lies inside it along z and 4
        // units outside it along x.
        Assert.Single(scene.Physics.OverlapSphere(new Vector3(0f, 0f, 4.5f), 0.1f));
        Assert.Empty(scene.Physics.OverlapSphere(new Vector3(4.5f, 0f, 0f), 0.1f));
        // The scaled radius is 1 × 3, so the ball starts at x = 27. Unscaled it would start at 29,
        // out of reach of a 0.1 query at 27.5.
        Assert.Single(scene.Physics.OverlapSphere(new Vector3(27.5f, 0f, 0f), 0.1f));
    }

    [Fact]
    public void Grid_overlap_agrees_with_a_scan_of_every_collider()
    {
        var scene = new PhysicsScene();
        var rnd = new SeededRandom(21);
        for (int i = 0; i < 600; i++)
        {
            var p = new Vector3(rnd.Range(-100f, 100f), rnd.Range(-2f, 2f), rnd.Range(-100f, 100f));
            if (i % 2 == 0) scene.Sphere($"s{i}", p, rnd.Range(0.2f, 4f));
            else scene.Box($"b{i}", p, new Vector3(rnd.Range(0.2f, 20f), 1f, rnd.Range(0.2f, 3f))).Transform.Rotation = Mathf.Euler(0f, rnd.Range(0f, 360f), 0f);
        }
        for (int i = 0; i < 300; i++)
        {
            // Centres can lie up to 10 units past the area that holds the colliders' centres, so
            // queries at and beyond its rim are covered too.
            var center = new Vector3(rnd.Range(-110f, 110f), 0f, rnd.Range(-110f, 110f));
            float radius = rnd.Range(0.05f, 30f);
            // Asking each collider in the order of Colliders gives both the expected members and
            // the expected sequence, since Equal compares element by element.
            var expected = scene.Physics.Colliders.Where(c => c.OverlapsSphere(center, radius)).ToArray();
            Assert.Equal(expected, scene.Physics.OverlapSphere(center, radius));
            // Room for all 600 colliders, so the scan is not cut short.
            var scanned = new Collider[1000];
            Assert.Equal(expected, scanned.Take(scene.Physics.OverlapSphereScan(center, radius, scanned)));
        }
    }

    /// <summary>
    /// Thousands of colliders come and go: the registration numbers get compacted and the hash table
    /// grows, yet results keep creation order and match a scan, and resting trigger pairs do not re-enter.
    /// </summary>
    [Fact]
    public void Churn_keeps_order_and_answers()
    {
        var scene = new PhysicsScene();
        var rnd = new SeededRandom(4);
        int entered = 0;
        // The crowd starts at x = 10 with radius 0.1 and the sleeper sits at 50, so only the
        // resident can touch this zone, whose edge is at x = 2.
        var zone = scene.Sphere("zone", new Vector3(0f, 0f, 0f), 2f, trigger: true);
        zone.SceneObject.AddComponent<CountEnters>().OnEnter = () => entered++;
        var resident = scene.Sphere("resident", new Vector3(0.5f, 0f, 0f), 0.2f);
        SphereCollider? sleeper = null;
        var all = new List<SphereCollider>();
        for (int round = 0; round < 3; round++)
        {
            if (round == 1)
            {
                sleeper = scene.Sphere("sleeper", new Vector3(50f, 0f, 0f), 0.5f); // renumbered later: its switch-off must go with it
                sleeper.Enabled = false;
            }
            int count = round == 0 ? 9000 : 3000; // 9,000 entries outgrow the first hash table
            for (int i = 0; i < count; i++)
                all.Add(scene.Sphere($"r{round}-{i:0000}", new Vector3(rnd.Range(10f, 90f), 0f, rnd.Range(-40f, 40f)), 0.1f));
            scene.Step(2);
            // Keeps every fourth entry: 2250 of 9000 after round 0, 1313 of 5250 after round 1,
            // 1079 of 4313 after round 2. ToList copies the selection first, because the loop
            // removes from the list it was drawn from.
            foreach (var c in all.Where((_, i) => i % 4 != 0).ToList())
            {
                scene.World.Destroy(c.SceneObject);
                all.Remove(c);
            }
            // Lets the destruction take effect, and gives the resting zone pair frames in which a
            // false second enter would show.
            scene.Step(2);
        }
        Assert.Equal(1, entered); // the resident entered once, and renumbering did not make it enter again

        // Larger than the 15,003 colliders created in this test, so the scan's count is complete.
        var buffer = new Collider[20000];
        for (int i = 0; i < 50; i++)
        {
            var center = new Vector3(rnd.Range(5f, 95f), 0f, rnd.Range(-45f, 45f));
            var found = scene.Physics.OverlapSphere(center, 8f);
            int n = scene.Physics.OverlapSphereScan(center, 8f, buffer);
            Assert.Equal(buffer.Take(n), found);
            var seqNames = found.Select(c => c.Name).ToArray();
            // Removing from a list keeps the order of the rest, so the survivors still run in
            // creation order and serve as the reference.
            Assert.Equal(all.Where(c => found.Contains(c)).Select(c => c.Name), seqNames); // creation order
        }
        Assert.True(resident.Exists());
        // What the physics keeps of each collider moved with it when it was renumbered.
        Assert.DoesNotContain(sleeper!, scene.Physics.OverlapSphere(new Vector3(50f, 0f, 0f), 1f));
        // A survivor paired with another's bounds after renumbering would fail here: the centre
        // must lie within 1e-4 of its own transform.
        foreach (var c in all)
            Assert.True(Vector3.Distance(c.Transform.Position, c.Bounds.Center) < 1e-4f && c.IsFoundByOverlap(c.Transform.Position, 0.01f, hitTriggers: false), c.Name);
    }

    /// <summary>
    /// A crowd gathers on one spot, scatters, and gathers on another: cells fill far past their room and
    /// empty again, yet queries still match a scan and every trigger in the crowd meets every body once per gathering.
    /// </summary>
    [Fact]
    public void Crowds_gathering_and_scattering_keep_answers_and_trigger_contacts()
    {
        var scene = new PhysicsScene();
        var rnd = new SeededRandom(8);
        var bodies = new List<SphereCollider>();
        var zones = new List<CountBodies>();
        for (int i = 0; i < 150; i++) bodies.Add(scene.Sphere($"b{i:000}", Lattice(i), 0.3f));
        // Zones use indices 200 to 209, at z = 220 and beyond, while the bodies end at z = 190, so
        // no body touches a zone on the lattice.
        for (int i = 0; i < 10; i++) zones.Add(scene.Sphere($"t{i:00}", Lattice(200 + i), 2f, trigger: true).SceneObject.AddComponent<CountBodies>());
        scene.Step(2);
        for (int round = 1; round <= 4; round++)
        {
            var spot = new Vector3(rnd.Range(-50f, 50f), 0f, rnd.Range(-50f, 50f));
            foreach (var z in zones) z.Transform.Position = spot;
            scene.Step(2); // the zones wait, so only the bodies move into them
            // The largest offset is about 1.41, inside the zones' radius of 2, so each body
            // overlaps every zone.
            foreach (var b in bodies) b.Transform.Position = spot + new Vector3(rnd.Range(-1f, 1f), 0f, rnd.Range(-1f, 1f));
            scene.Step(2);
            // Enters is never reset, so after round 4 each zone must have counted 4 × 150 = 600.
            Assert.All(zones, z => Assert.Equal(bodies.Count * round, z.Enters));
            AssertQueriesMatchAScan(scene, spot, rnd);

            for (int i = 0; i < bodies.Count; i++) bodies[i].Transform.Position = Lattice(i);
            for (int i = 0; i < zones.Count; i++) zones[i].Transform.Position = Lattice(200 + i);
            scene.Step(2);
            // The same spot again, now deserted: entries left behind by the crowd would appear as
            // extra results.
            AssertQueriesMatchAScan(scene, spot, rnd);
        }

        // Ten units apart, far from where the crowd gathers.
        static Vector3 Lattice(int i) => new((i % 16) * 10f - 80f, 0f, (i / 16) * 10f + 100f);
    }

    /// <summary>
    /// Draws from the caller's generator, so changing the number of draws here also moves the spots
    /// of later rounds.
    /// </summary>
    private static void AssertQueriesMatchAScan(PhysicsScene scene, Vector3 spot, SeededRandom rnd)
    {
        for (int i = 0; i < 20; i++)
        {
            var center = i == 0 ? spot : spot + new Vector3(rnd.Range(-4f, 4f), 0f, rnd.Range(-4f, 4f));
            // Ten small radii stay near the spot; ten large ones, up to 120, can reach the lattice
            // from it.
            float radius = i < 10 ? rnd.Range(0.1f, 3f) : rnd.Range(5f, 120f);
            Assert.Equal(scene.Physics.Colliders.Where(c => c.OverlapsSphere(center, radius)), scene.Physics.OverlapSphere(center, radius));
        }
    }

    private sealed class CountBodies : Component
    {
        public int Enters;

        protected internal override void OnTriggerEnter(Collider other)
        {
            // The ten zones share one spot and overlap one another, so contacts with triggers must
            // stay out of the body count.
            if (!other.IsTrigger) Enters++;
        }
    }

    private sealed class CountEnters : Component
    {
        /// <summary>
        /// Null until the test assigns it after AddComponent; an enter before that would pass
        /// uncounted.
        /// </summary>
        public Action? OnEnter;

        protected internal override void OnTriggerEnter(Collider other) => OnEnter?.Invoke();
    }
}
