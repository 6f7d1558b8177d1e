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
        scene.Physics.SyncTransforms();
        Assert.True(c.IsFoundByOverlap(Probe, 0.05f, hitTriggers: false));

        for (int twice = 0; twice < 2; twice++)
            switch (change)
            {
                case "moved": c.Transform.Position += new Vector3(3f, 0f, 0f); break;
                case "parent moved": parent.Transform.Position += new Vector3(3f, 0f, 0f); break;
                case "switched off": c.SceneObject.SetActive(false); break;
                case "made a trigger": c.IsTrigger = true; break;
                case "resized": ((SphereCollider)c).Radius = 0.05f + 0.01f * twice; break;
            }
        Assert.True(ears.Moved >= 1);
        if (change is "moved" or "parent moved") Assert.Equal(1, ears.Moved); // a move is heard once per sync round
        // Until the next sync the physics, and so the collider's own answer, is as it was.
        bool asQueried(Vector3 at, float r) => scene.Physics.OverlapSphere(at, r, Layers.AllLayers, QueryTriggerInteraction.Ignore).Contains(c);
        Assert.Equal(asQueried(Probe, 0.05f), c.IsFoundByOverlap(Probe, 0.05f, hitTriggers: false));
        Assert.True(c.IsFoundByOverlap(Probe, 0.05f, hitTriggers: false));

        scene.Physics.SyncTransforms();
        Assert.False(c.IsFoundByOverlap(Probe, 0.05f, hitTriggers: false));
        Assert.Equal(asQueried(Probe, 0.05f), c.IsFoundByOverlap(Probe, 0.05f, hitTriggers: false));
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
}
