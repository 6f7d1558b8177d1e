using System.Numerics;
using BattleSandbox.Engine.Core;
using BattleSandbox.Engine.Maths;
using BattleSandbox.Engine.Rendering;

namespace BattleSandbox.Game;

/// <summary>What the program needs of the game: its scenes and the one to start with.</summary>
public static class GameApp
{
    public const string FirstScene = "Init";

    public static void Configure(World world)
    {
        world.Scenes.Register(FirstScene, BuildShowcase);
    }

    // A lit ground and a few shapes: the program's first drawn scene.
    private static void BuildShowcase(World world)
    {
        var sun = world.CreateObject("Sun");
        sun.Transform.Rotation = Mathf.LookRotation(new Vector3(-0.4f, -1f, 0.6f));
        sun.AddComponent<DirectionalLight>();

        var cam = world.CreateObject("Main Camera");
        cam.Tag = Tags.MainCamera;
        var camera = cam.AddComponent<Camera>();
        camera.OrthographicSize = 12f;
        cam.Transform.Rotation = Mathf.Euler(55f, 0f, 0f);
        cam.Transform.Position = -cam.Transform.Forward * 60f;

        var ground = world.CreateObject("Ground");
        ground.Tag = Tags.Ground;
        ground.Transform.LocalScale = new Vector3(60f, 1f, 60f);
        var groundRenderer = ground.AddComponent<MeshRenderer>();
        groundRenderer.Mesh = PrimitiveType.Plane;
        groundRenderer.Color = new Color(0.42f, 0.62f, 0.32f);

        AddShape(world, PrimitiveType.Box, new Vector3(-6, 1, 0), new Vector3(2f), new Color(0.85f, 0.3f, 0.25f));
        AddShape(world, PrimitiveType.Sphere, new Vector3(-2, 1, 2), new Vector3(2f), new Color(0.25f, 0.45f, 0.9f));
        AddShape(world, PrimitiveType.Cylinder, new Vector3(2, 1, -1), new Vector3(1.6f, 2f, 1.6f), new Color(0.9f, 0.75f, 0.25f));
        AddShape(world, PrimitiveType.Cone, new Vector3(6, 1.25f, 1), new Vector3(2f, 2.5f, 2f), new Color(0.3f, 0.7f, 0.35f));
    }

    private static void AddShape(World world, PrimitiveType mesh, Vector3 position, Vector3 scale, Color color)
    {
        var obj = world.CreateObject(mesh.ToString());
        obj.Transform.Position = position;
        obj.Transform.LocalScale = scale;
        var r = obj.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Color = color;
        r.BlobShadow = true;
    }
}
