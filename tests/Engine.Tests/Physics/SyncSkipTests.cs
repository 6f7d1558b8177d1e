using System.Numerics;
using BattleSandbox.Engine.Physics;

namespace BattleSandbox.Engine.Tests.Physics;

/// <summary>A collider that stood still keeps its shape between syncs; every kind of change must still reach the queries.</summary>
public class SyncSkipTests
{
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
    public void AChangeMadeAfterAStillFrameIsSeenAtTheNextSync(string change)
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
        c.Transform.LocalPosition = new Vector3(2f, 0f, 0f);
        var probe = new Vector3(4f, 0f, 0f); // 2 units beyond the collider's centre along x
        for (int i = 0; i < 3; i++) scene.World.Step(1f / 60f); // still frames: the collider's shape is kept
        Assert.DoesNotContain(c, scene.Physics.OverlapSphere(probe, 0.1f));

        switch (change)
        {
            case "sphere radius": ((SphereCollider)c).Radius = 2f; break;
            case "sphere centre": ((SphereCollider)c).Center = new Vector3(2f, 0f, 0f); break;
            case "box size": ((BoxCollider)c).Size = new Vector3(4.5f, 1f, 1f); break;
            case "capsule height": ((CapsuleCollider)c).Height = 1f; ((CapsuleCollider)c).Radius = 2.05f; break;
            case "capsule axis": ((CapsuleCollider)c).Height = 5f; ((CapsuleCollider)c).Direction = CapsuleAxis.X; break;
            case "parent moves": parent.Transform.LocalPosition = new Vector3(2f, 0f, 0f); break;
            case "parent scales": parent.Transform.LocalScale = new Vector3(2f, 1f, 1f); break;
            case "grandparent turns": grand.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI); grand.Transform.LocalPosition = new Vector3(6f, 0f, 0f); break;
            case "re-parented": c.Transform.SetParent(other.Transform, worldPositionStays: false); c.Transform.LocalPosition = new Vector3(-1f, 0f, 0f); break;
        }
        scene.World.Step(1f / 60f);

        Assert.Contains(c, scene.Physics.OverlapSphere(probe, 0.1f));
    }
}
