/*
 * Gives the physics tests a world of their own and short ways to fill and advance it. Sphere, Box
 * and Capsule go through Make, which places an object and sets its layer, and then attach and size
 * one collider; Ground builds its object itself. Shape picks among the three by kind, each
 * reaching one unit either side of its centre along x, so one expected distance holds for every
 * kind. The shape helpers do not advance the world; tests do that through Step.
 */
using System.Numerics;
using BattleSandbox.Engine.Core;
using BattleSandbox.Engine.Physics;

namespace BattleSandbox.Engine.Tests.Physics;

/// <summary>A world with helpers to drop shapes into it.</summary>
internal sealed class PhysicsScene
{
    public World World { get; } = new(new WorldOptions { Seed = 7 });

    public PhysicsWorld Physics => World.Physics;

    /// <summary>A flat ground box whose top is at y = 0, tagged "Ground".</summary>
    public BoxCollider Ground(float size = 400f)
    {
        var obj = World.CreateObject("Ground");
        obj.Tag = Tags.Ground;
        // The box is 1 thick, so a centre at -0.5 puts its top at 0; change the two together.
        obj.Transform.Position = new Vector3(0f, -0.5f, 0f);
        var box = obj.AddComponent<BoxCollider>();
        box.Size = new Vector3(size, 1f, size);
        return box;
    }

    public SphereCollider Sphere(string name, Vector3 position, float radius = 0.5f, int layer = Layers.Default, bool trigger = false)
    {
        var obj = Make(name, position, layer);
        var c = obj.AddComponent<SphereCollider>();
        c.Radius = radius;
        c.IsTrigger = trigger;
        return c;
    }

    public BoxCollider Box(string name, Vector3 position, Vector3 size, int layer = Layers.Default, bool trigger = false)
    {
        var obj = Make(name, position, layer);
        var c = obj.AddComponent<BoxCollider>();
        c.Size = size;
        c.IsTrigger = trigger;
        return c;
    }

    /// <summary>
    /// With the default axis Y, the radius alone sets how far the capsule reaches along x.
    /// </summary>
    public CapsuleCollider Capsule(string name, Vector3 position, float radius = 0.5f, float height = 2f, CapsuleAxis axis = CapsuleAxis.Y)
    {
        var obj = Make(name, position, Layers.Default);
        var c = obj.AddComponent<CapsuleCollider>();
        c.Radius = radius;
        c.Height = height;
        c.Direction = axis;
        return c;
    }

    /// <summary>A shape of the named kind whose surface nearest the origin lies <paramref name="gap"/> from its centre along x.</summary>
    public Collider Shape(string kind, string name, Vector3 position) => kind switch
    {
        "sphere" => Sphere(name, position, 1f),
        "box" => Box(name, position, new Vector3(2f, 2f, 2f)),
        "capsule" => Capsule(name, position, 1f, 4f),
        _ => throw new ArgumentException(kind),
    };

    /// <summary>
    /// A count of zero or less runs no frame.
    /// </summary>
    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) World.Step(1f / 60f);
    }

    private SceneObject Make(string name, Vector3 position, int layer)
    {
        var obj = World.CreateObject(name);
        obj.Transform.Position = position;
        obj.Layer = layer;
        return obj;
    }
}
