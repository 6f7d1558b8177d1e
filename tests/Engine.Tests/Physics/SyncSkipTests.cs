/*
 * Checks that physics queries follow changes made to colliders which have stood still for some
 * frames, where a sync may keep the shape it already holds. The tests share one pattern: build a
 * scene, step it until nothing changes, alter one thing, sync again and ask OverlapSphere what it
 * finds. The sync comes from stepping the world, or from calling SyncTransforms directly in the
 * last test. Changes reach the collider from its own fields, its object's flags, its ancestors and
 * edits to the tree, and one long run mixes many moving colliders.
 */
using System.Numerics;
using BattleSandbox.Engine.Core;
using BattleSandbox.Engine.Maths;
using BattleSandbox.Engine.Physics;

namespace BattleSandbox.Engine.Tests.Physics;

/// <summary>A collider that stood still keeps its shape between syncs; every kind of change must still reach the queries.</summary>
public class SyncSkipTests
{
    /// <summary>
    /// The collider rests at x = 2 and the probe sphere covers x from 3.9 to 4.1, so it is missed
    /// at first. Each case makes one change that carries the shape to the probe, so a sync that
    /// overlooks the change still misses and fails the last assertion.
    /// </summary>
    [Theory]
    [InlineData("sphere radius")]
    [InlineData("sphere centre")]
    [InlineData("box size")]
    [InlineData("capsule height")]
    [InlineData("capsule axis")]
    [InlineData("parent moves")]
    [InlineData("parent scales")]
    [InlineData("grandparent turns")]
    [InlineData("re-parented")]
    public void A_change_made_after_a_still_frame_is_seen_at_the_next_sync(string change)
    {
        var scene = new PhysicsScene();
        var grand = scene.World.CreateObject("grand");
        var parent = scene.World.CreateObject("parent", grand.Transform);
        var other = scene.World.CreateObject("other");
        other.Transform.Position = new Vector3(5f, 0f, 0f);
        Collider c = change switch
        {
            "box size" => scene.Box("c", Vector3.Zero, Vector3.One),
            "capsule height" or "capsule axis" => scene.Capsule("c", Vector3.Zero, 0.5f, 1f, CapsuleAxis.Y),
            _ => scene.Sphere("c", Vector3.Zero, 0.5f),
        };
        c.Transform.SetParent(parent.Transform);
        // Set after SetParent, so the local position is 2 whatever the parenting did to it. With
        // both ancestors at the origin the world position is x = 2 too.
        c.Transform.LocalPosition = new Vector3(2f, 0f, 0f);
        var probe = new Vector3(4f, 0f, 0f); // 2 units beyond the collider's centre along x
        for (int i = 0; i < 3; i++) scene.World.Step(1f / 60f); // still frames: the collider's shape is kept
        Assert.DoesNotContain(c, scene.Physics.OverlapSphere(probe, 0.1f));

        switch (change)
        {
            // The surface moves from 2.5 to 2 + 2 = 4, just past the probe's near side at 3.9.
            case "sphere radius": ((SphereCollider)c).Radius = 2f; break;
            case "sphere centre": ((SphereCollider)c).Center = new Vector3(2f, 0f, 0f); break;
            // Half of 4.5 is 2.25, so the box reaches x = 4.25.
            case "box size": ((BoxCollider)c).Size = new Vector3(4.5f, 1f, 1f); break;
            // The capsule stands along Y, so its radius alone decides the reach along x: 2 + 2.05
            // = 4.05.
            case "capsule height": ((CapsuleCollider)c).Height = 1f; ((CapsuleCollider)c).Radius = 2.05f; break;
            // The height alone would only lengthen it along Y. Turned to X, half of 5 takes it to
            // x = 4.5, so the new direction has to be seen as well.
            case "capsule axis": ((CapsuleCollider)c).Height = 5f; ((CapsuleCollider)c).Direction = CapsuleAxis.X; break;
            case "parent moves": parent.Transform.LocalPosition = new Vector3(2f, 0f, 0f); break;
            // Scaling the parent doubles the child's local offset: 2 * 2 = 4.
            case "parent scales": parent.Transform.LocalScale = new Vector3(2f, 1f, 1f); break;
            // Half a turn about Y takes the collider from x = 2 to -2, and the shift of 6 brings
            // it to 4. The change sits two levels above the collider, so looking only at the
            // direct parent would miss it.
            case "grandparent turns": grand.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI); grand.Transform.LocalPosition = new Vector3(6f, 0f, 0f); break;
            // The new parent stands at x = 5, so a local x of -1 gives 4.
            case "re-parented": c.Transform.SetParent(other.Transform, worldPositionStays: false); c.Transform.LocalPosition = new Vector3(-1f, 0f, 0f); break;
        }
        scene.World.Step(1f / 60f);

        Assert.Contains(c, scene.Physics.OverlapSphere(probe, 0.1f));
    }

    /// <summary>
    /// Runs the other way round from the shape test: the collider starts in a state that hides it,
    /// rests there, and is then switched to the visible state. Its sphere surrounds the probe
    /// throughout, so only the flag decides the answer.
    /// </summary>
    [Theory]
    [InlineData("layer")]
    [InlineData("trigger flag")]
    [InlineData("enabled")]
    [InlineData("activated")]
    [InlineData("parent activated")]
    public void A_flag_changed_after_still_frames_is_seen_at_the_next_sync(string change)
    {
        var scene = new PhysicsScene();
        var parent = scene.World.CreateObject("parent");
        var c = scene.Sphere("c", new Vector3(3f, 0f, 0f), 1f);
        c.Transform.SetParent(parent.Transform);
        switch (change)
        {
            case "layer": c.SceneObject.Layer = Layers.IgnoreRaycast; break;
            case "trigger flag": c.IsTrigger = true; break;
            case "enabled": c.Enabled = false; break;
            case "activated": c.SceneObject.SetActive(false); break;
            case "parent activated": parent.SetActive(false); break;
        }
        // The mask leaves out the IgnoreRaycast layer and triggers are ignored, so a wrong layer
        // or trigger flag hides the collider just as a disabled or inactive one is hidden. Being a
        // local function, it queries anew on each call.
        Collider[] Found() => scene.Physics.OverlapSphere(new Vector3(3f, 0f, 0f), 0.5f, Layers.DefaultRaycastMask, QueryTriggerInteraction.Ignore);
        for (int i = 0; i < 3; i++) scene.World.Step(1f / 60f);
        Assert.DoesNotContain(c, Found());

        switch (change)
        {
            case "layer": c.SceneObject.Layer = Layers.Default; break;
            case "trigger flag": c.IsTrigger = false; break;
            case "enabled": c.Enabled = true; break;
            case "activated": c.SceneObject.SetActive(true); break;
            case "parent activated": parent.SetActive(true); break;
        }
        Assert.DoesNotContain(c, Found()); // read once per frame: not before the next sync
        scene.World.Step(1f / 60f);

        Assert.Contains(c, Found());
    }

    /// <summary>
    /// Edits the tree first and moves an ancestor only after more still frames. The link from
    /// ancestor to collider must therefore have been brought up to date by the edit itself, since
    /// nothing else about the collider changes later.
    /// </summary>
    [Theory]
    [InlineData("collider added under the parent")]
    [InlineData("holder re-parented under the parent")]
    [InlineData("holder re-parented, old parent moves")]
    [InlineData("collider's own object adopted by the parent")]
    public void A_colliders_ancestor_moving_after_the_tree_changed_moves_the_collider(string how)
    {
        var scene = new PhysicsScene();
        var parent = scene.World.CreateObject("parent");
        var oldParent = scene.World.CreateObject("old parent");
        var holder = scene.World.CreateObject("holder", how == "collider added under the parent" ? parent.Transform : oldParent.Transform);
        bool adopted = how == "collider's own object adopted by the parent"; // it stood at the root, then moves with the parent
        var obj = scene.World.CreateObject("c", adopted ? null : holder.Transform);
        // Steps once while no object has a collider, so the one added next arrives in a tree that
        // has already been through a frame.
        scene.World.Step(1f / 60f);
        var c = obj.AddComponent<SphereCollider>(); // registered below parents that had no collider so far
        if (adopted)
        {
            // A step here lets the collider be synced as a root object before it gains a parent.
            // In the re-parented cases the holder moves straight after the collider is added, with
            // no step between.
            scene.World.Step(1f / 60f);
            obj.Transform.SetParent(parent.Transform);
        }
        else if (how != "collider added under the parent") holder.Transform.SetParent(parent.Transform);
        for (int i = 0; i < 3; i++) scene.World.Step(1f / 60f);
        Assert.Contains(c, scene.Physics.OverlapSphere(Vector3.Zero, 0.1f));

        // Everything stands at the origin, so the collider must land exactly where the parent
        // goes.
        parent.Transform.Position = new Vector3(10f, 0f, 0f);
        // Pulls the other way: a collider still tied to its old parent would end up at x = -10 and
        // fail the last assertion.
        if (how == "holder re-parented, old parent moves") oldParent.Transform.Position = new Vector3(-10f, 0f, 0f);
        scene.World.Step(1f / 60f);

        Assert.Empty(scene.Physics.OverlapSphere(Vector3.Zero, 0.1f));
        Assert.Contains(c, scene.Physics.OverlapSphere(new Vector3(10f, 0f, 0f), 0.1f));
    }

    /// <summary>
    /// Hundreds of colliders, one per object and registered in order, so whole words of them read
    /// consecutive pose slots; some words are broken up (a second collider on an object, one below a
    /// parent, one removed, one added into a freed slot). Every frame a different few move, in every word
    /// or in none: after each sync every collider's held shape is where its transform is.
    /// </summary>
    [Fact]
    public void Scattered_movers_in_every_kind_of_word_are_all_seen()
    {
        var scene = new PhysicsScene();
        // A fixed seed, so that a failing frame comes back on the next run.
        var rnd = new SeededRandom(5);
        var colliders = new List<SphereCollider>();
        for (int i = 0; i < 300; i++) colliders.Add(scene.Sphere($"s{i}", new Vector3(i, 0f, 0f), 0.25f));
        var twin = colliders[70].SceneObject.AddComponent<SphereCollider>(); // shares its object's slot
        twin.Radius = 0.5f;
        colliders.Add(twin);
        var parent = scene.World.CreateObject("parent");
        colliders[140].Transform.SetParent(parent.Transform);
        scene.Step();
        for (int frame = 0; frame < 40; frame++)
        {
            if (frame == 10)
            {
                scene.World.Destroy(colliders[200].SceneObject);
                // Dropped from the list as well, because the loop below reads the transform of
                // each one listed. Later entries move down by one index, while 140 keeps its place
                // for frame 30.
                colliders.RemoveAt(200);
            }
            if (frame == 20) colliders.Add(scene.Sphere("late", new Vector3(-5f, 0f, 0f), 0.25f)); // a freed slot, at the end
            if (frame == 30) colliders[140].Transform.SetParent(null);
            // Runs from 1 to 7 and sets both the length of a run of movers and the gap between
            // runs, so about one collider in nine moves: single ones 9 apart at step 1, runs of
            // seven in each 63 at step 7. Adding the frame shifts the pattern along the list.
            int step = 1 + frame % 7; // frame 6: every seventh; some frames move nobody in most words
            foreach (var c in colliders.Where((_, i) => (i + frame) % (step * 9) < step))
                c.Transform.Position += new Vector3(rnd.Range(-1f, 1f), 0f, rnd.Range(-1f, 1f));
            // Carries collider 140 along until frame 30 detaches it; from then on the parent's
            // moves must leave it alone.
            if (frame % 5 == 0) parent.Transform.Position += Vector3.UnitZ;
            scene.Step();
            // Checks the ones that stood still too, so a shape written to the wrong collider shows
            // up as well as a missed move.
            foreach (var c in colliders)
                Assert.True(Vector3.Distance(c.Transform.Position, c.Bounds.Center) < 1e-4f, $"{c.Name} at frame {frame}");
        }
    }

    [Fact]
    public void Every_move_between_explicit_syncs_is_seen()
    {
        var scene = new PhysicsScene();
        var c = scene.Sphere("c", Vector3.Zero, 0.5f);
        scene.Step();
        foreach (var x in new[] { 3f, 3.5f, 6f }) // two moves before one sync, then one more after it
        {
            c.Transform.Position = new Vector3(x, 0f, 0f);
            // Skips the sync, so the move to 3 is overwritten by 3.5 before physics can read it.
            if (x == 3f) continue;
            scene.Physics.SyncTransforms();
            Assert.Equal([c], scene.Physics.OverlapSphere(new Vector3(x, 0f, 0f), 0.1f));
        }
        // The sphere now spans 5.5 to 6.5, so its earlier place at 3.5 must be empty.
        Assert.Empty(scene.Physics.OverlapSphere(new Vector3(3.5f, 0f, 0f), 0.1f));
    }
}
