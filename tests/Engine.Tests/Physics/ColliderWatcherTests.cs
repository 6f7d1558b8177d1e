/*
 * Checks when a watcher set on a transform is told of changes, and when overlap answers start to
 * reflect them. Each test builds a PhysicsScene, sets an Ears on one transform, makes changes, and
 * compares its counters with what IsFoundByOverlap or OverlapSphere report. A sync, run directly
 * through SyncTransforms or in the course of a step, closes a round: moves before it are heard
 * once, and queries take up the changes after it. The order of change, assertion and sync
 * therefore carries the meaning of each test.
 */
using System.Numerics;
using BattleSandbox.Engine.Core;
using BattleSandbox.Engine.Physics;

namespace BattleSandbox.Engine.Tests.Physics;

/// <summary>An object's collider watcher hears every change the physics will read at its next sync.</summary>
public class ColliderWatcherTests
{
    private static readonly Vector3 Probe = new(0.4f, 0f, 0f); // inside the collider's edge, outside it once changed

    private sealed class Ears : IColliderWatcher
    {
        /// <summary>
        /// Running totals that are not reset between rounds, so assertions use an exact count or
        /// compare with a value noted earlier.
        /// </summary>
        public int Moved, Changed;
        public void ColliderMoved(Transform transform) => Moved++;
        public void CollidersChanged(Transform transform) => Changed++;
    }

    [Theory]
    [InlineData("moved")]
    [InlineData("parent moved")]
    [InlineData("switched off")]
    [InlineData("made a trigger")]
    [InlineData("resized")]
    public void A_change_after_the_sync_is_heard_once_per_round_and_queries_see_it_only_from_the_next_sync(string change)
    {
        var scene = new PhysicsScene();
        var parent = scene.World.CreateObject("parent");
        var c = scene.Sphere("c", Vector3.Zero, 0.5f);
        c.Transform.SetParent(parent.Transform);
        var ears = new Ears();
        scene.Physics.SetWatcher(c.Transform, ears);
        // Settles the new collider and its parenting, so the changes below are the first of a
        // fresh round.
        scene.Physics.SyncTransforms();
        // Reach is 0.5 + 0.05 against a centre distance of 0.4, so the probe hits before the
        // change.
        Assert.True(c.IsFoundByOverlap(Probe, 0.05f, hitTriggers: false));

        // The second pass repeats the change in the same round; a watcher told of every move would
        // count two here, not one.
        for (int twice = 0; twice < 2; twice++)
            switch (change)
            {
                case "moved": c.Transform.Position += new Vector3(3f, 0f, 0f); break;
                case "parent moved": parent.Transform.Position += new Vector3(3f, 0f, 0f); break;
                case "switched off": c.SceneObject.SetActive(false); break;
                case "made a trigger": c.IsTrigger = true; break;
                // 0.05, then 0.06, so the second pass is a real change too. With the query's own
                // 0.05, either reach falls well short of the probe at 0.4.
                case "resized": ((SphereCollider)c).Radius = 0.05f + 0.01f * twice; break;
            }
        // Switching off, becoming a trigger and resizing arrive through ColliderMoved as well; for
        // those, at least one call is enough.
        Assert.True(ears.Moved >= 1);
        if (change is "moved" or "parent moved") Assert.Equal(1, ears.Moved); // a move is heard once per sync round
        // Until the next sync the physics, and so the collider's own answer, is as it was.
        bool asQueried(Vector3 at, float r) => scene.Physics.OverlapSphere(at, r, Layers.AllLayers, QueryTriggerInteraction.Ignore).Contains(c);
        Assert.Equal(asQueried(Probe, 0.05f), c.IsFoundByOverlap(Probe, 0.05f, hitTriggers: false));
        Assert.True(c.IsFoundByOverlap(Probe, 0.05f, hitTriggers: false));

        scene.Physics.SyncTransforms();
        Assert.False(c.IsFoundByOverlap(Probe, 0.05f, hitTriggers: false));
        Assert.Equal(asQueried(Probe, 0.05f), c.IsFoundByOverlap(Probe, 0.05f, hitTriggers: false));
        // Holds in the switched-off case too: a move is still heard although the collider is no
        // longer found.
        int heard = ears.Moved;
        c.Transform.Position += new Vector3(0.5f, 0f, 0f);
        Assert.Equal(heard + 1, ears.Moved); // a new round: heard again
    }

    [Fact]
    public void A_collider_added_to_or_removed_from_the_object_is_heard()
    {
        var scene = new PhysicsScene();
        var obj = scene.World.CreateObject("obj");
        var ears = new Ears();
        scene.Physics.SetWatcher(obj.Transform, ears);
        var c = obj.AddComponent<SphereCollider>();
        Assert.Equal(1, ears.Changed);
        Assert.True(c.IsFoundByOverlap(Vector3.Zero, 0.1f, hitTriggers: true)); // a new collider is read at once
        scene.World.Destroy(c);
        scene.World.Step(1f / 60f);
        Assert.Equal(2, ears.Changed);
        Assert.False(c.IsFoundByOverlap(Vector3.Zero, 0.1f, hitTriggers: true));
    }

    [Fact]
    public void A_collider_re_parented_under_another_object_is_heard_when_its_new_parent_moves()
    {
        var scene = new PhysicsScene();
        var oldParent = scene.World.CreateObject("old parent");
        var newParent = scene.World.CreateObject("new parent");
        newParent.Transform.Position = new Vector3(10f, 0f, 0f);
        var c = scene.Sphere("c", Vector3.Zero, 0.5f);
        c.Transform.SetParent(oldParent.Transform);
        var ears = new Ears();
        scene.Physics.SetWatcher(c.Transform, ears);
        scene.Physics.SyncTransforms();

        // Keeping the local position (0, 0, 0) places the collider on its new parent, and that
        // jump itself counts as one move.
        c.Transform.SetParent(newParent.Transform, worldPositionStays: false); // now at (10, 0, 0)
        Assert.Equal(1, ears.Moved);
        // The old parent has to move in a new round; otherwise its silence could come merely from
        // the once-per-round rule.
        scene.Physics.SyncTransforms();
        Assert.True(c.IsFoundByOverlap(new Vector3(10f, 0f, 0f), 0.1f, hitTriggers: false));

        oldParent.Transform.Position += new Vector3(0f, 0f, 5f);
        Assert.Equal(1, ears.Moved); // no longer its parent
        newParent.Transform.Position += new Vector3(0f, 0f, 5f);
        Assert.Equal(2, ears.Moved);
        scene.Physics.SyncTransforms();
        Assert.True(c.IsFoundByOverlap(new Vector3(10f, 0f, 5f), 0.1f, hitTriggers: false));
        Assert.False(c.IsFoundByOverlap(new Vector3(10f, 0f, 0f), 0.1f, hitTriggers: false));
    }

    [Fact]
    public void A_collider_added_and_removed_between_two_syncs_is_never_found_and_leaves_the_others_as_they_were()
    {
        var scene = new PhysicsScene();
        var keeper = scene.Sphere("keeper", Vector3.Zero, 0.5f);
        scene.Step();
        var obj = scene.World.CreateObject("brief");
        var ears = new Ears();
        scene.Physics.SetWatcher(obj.Transform, ears);
        var brief = obj.AddComponent<SphereCollider>();
        brief.IsTrigger = true;
        // Within the 1-unit query at the end, so a leftover of this collider would show up there.
        obj.Transform.Position = new Vector3(0.2f, 0f, 0f);
        scene.World.Destroy(brief);
        scene.Step(); // torn down at the frame's end, before any query read it
        var later = scene.Sphere("later", new Vector3(0.4f, 0f, 0f), 0.5f);

        Assert.Equal(2, ears.Changed);
        Assert.False(brief.IsFoundByOverlap(Vector3.Zero, 1f, hitTriggers: true));
        // Also pins the order: keeper entered before later, and the brief collider leaves no entry
        // between them.
        Assert.Equal(new Collider[] { keeper, later }, scene.Physics.OverlapSphere(Vector3.Zero, 1f));
        Assert.Equal(new Collider[] { keeper, later }, scene.Physics.Colliders);
        int heard = ears.Moved;
        obj.Transform.Position += Vector3.One;
        Assert.Equal(heard, ears.Moved); // no collider left on the object
    }
}
