using System.Numerics;
using BattleSandbox.Engine.Core;
using BattleSandbox.Engine.Maths;
using BattleSandbox.Engine.Navigation;

namespace BattleSandbox.Engine.Tests.Navigation;

/// <summary>A world with a 100 × 100 walkable grid (cells of 1, surface at y = 0) centred on the origin.</summary>
internal sealed class NavScene
{
    public NavScene(float cellSize = 1f)
    {
        World.Navigation.Configure(new Bounds(new Vector3(0f, -0.5f, 0f), new Vector3(100f, 1f, 100f)), cellSize, agentRadius: 0.5f);
    }

    public World World { get; } = new(new WorldOptions { Seed = 3 });

    public NavigationWorld Nav => World.Navigation;

    public NavAgent Agent(string name, Vector3 position, float speed = 3.5f)
    {
        var obj = World.CreateObject(name);
        obj.Transform.Position = position;
        var agent = obj.AddComponent<NavAgent>();
        agent.Speed = speed;
        return agent;
    }

    /// <summary>A wall: a box footprint of the given size (x, z) standing at the position.</summary>
    public NavObstacle Wall(Vector3 position, float sizeX, float sizeZ, float yawDegrees = 0f)
    {
        var obj = World.CreateObject("wall");
        obj.Transform.Position = position;
        obj.Transform.Rotation = Mathf.Euler(0f, yawDegrees, 0f);
        var o = obj.AddComponent<NavObstacle>();
        o.Size = new Vector3(sizeX, 2f, sizeZ);
        return o;
    }

    public NavObstacle Stone(Vector3 position, float radius)
    {
        var obj = World.CreateObject("stone");
        obj.Transform.Position = position;
        var o = obj.AddComponent<NavObstacle>();
        o.Shape = NavObstacleShape.Circle;
        o.Radius = radius;
        return o;
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) World.Step(1f / 60f);
    }

    /// <summary>Steps until the agent has arrived (no pending search, under 0.5 left) or the frames run out.</summary>
    public int RunUntilArrived(NavAgent agent, int maxFrames, Action? eachFrame = null)
    {
        for (int i = 1; i <= maxFrames; i++)
        {
            Step();
            eachFrame?.Invoke();
            if (!agent.PathPending && agent.RemainingDistance < 0.5f && !agent.HasPath) return i;
        }
        return -1;
    }

    public static float Flat(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));
}
