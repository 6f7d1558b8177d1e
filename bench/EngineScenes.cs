/*
 * Builds seeded worlds for the engine measurements and picks points inside them. Colliders fills a
 * world for physics and Obstacles one for navigation; both draw places and sizes from
 * world.Random, so the order of the draws fixes the layout, and an added or moved draw changes
 * what follows for the same seed. WalkablePoint draws from that same generator and tests against
 * the grid that Obstacles configures and cuts.
 */
using System.Numerics;
using BattleSandbox.Engine.Core;
using BattleSandbox.Engine.Maths;
using BattleSandbox.Engine.Navigation;
using BattleSandbox.Engine.Physics;

namespace BattleSandbox.Bench;

/// <summary>The worlds the engine benchmark measures: a 400 × 400 ground, things spread over it.</summary>
public static class EngineScenes
{
    /// <summary>
    /// Half the side of the ground: X and Z run from -200 to 200, which is why sizes use 2 * Half.
    /// </summary>
    public const float Half = 200f;

    /// <summary>
    /// The ground plus <paramref name="n"/> colliders: mostly mob-sized capsules, some spheres, turned
    /// boxes (houses) and, on "IgnoreRaycast", large fog triggers.
    /// </summary>
    public static World Colliders(int n, int seed)
    {
        var world = new World(new WorldOptions { Seed = seed });
        var rnd = world.Random;
        var ground = world.CreateObject("Ground");
        ground.Tag = Tags.Ground;
        // The box is 1 high, so a centre at -0.5 puts its top at y = 0, the height at which the
        // items are placed.
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(2f * Half, 1f, 2f * Half);
        for (int i = 0; i < n; i++)
        {
            var obj = world.CreateObject($"item{i}");
            obj.Transform.Position = new Vector3(rnd.Range(-Half, Half), 0f, rnd.Range(-Half, Half));
            // The index, not chance, picks the kind, so the mix is the same for each seed: n =
            // 1000 gives 600 capsules, 200 spheres, 100 houses and 100 fog triggers.
            switch (i % 10)
            {
                case < 6:
                    var mob = obj.AddComponent<CapsuleCollider>();
                    mob.Center = new Vector3(0f, 1f, 0f);
                    mob.Radius = 0.4f;
                    break;
                case < 8:
                    obj.AddComponent<SphereCollider>().Radius = rnd.Range(0.3f, 1.5f);
                    break;
                case 8:
                    var house = obj.AddComponent<BoxCollider>();
                    house.Size = new Vector3(rnd.Range(2f, 6f), rnd.Range(2f, 4f), rnd.Range(2f, 6f));
                    // Lifts the box by half its height so that it stands on the ground: a height
                    // of 3 spans y = 0 to 3.
                    house.Center = new Vector3(0f, house.Size.Y * 0.5f, 0f);
                    obj.Transform.Rotation = Mathf.Euler(0f, rnd.Range(0f, 360f), 0f);
                    break;
                default:
                    obj.Layer = Layers.IgnoreRaycast;
                    var fog = obj.AddComponent<SphereCollider>();
                    fog.Radius = 4f;
                    fog.IsTrigger = true;
                    break;
            }
        }
        // No step runs here, so physics is given the transforms set above before the caller's
        // first query.
        world.Physics.SyncTransforms();
        return world;
    }

    /// <summary>A walkable grid (cells of 1) over the ground, with houses and stones cut out of it.</summary>
    public static World Obstacles(int obstacles, int seed)
    {
        var world = new World(new WorldOptions { Seed = seed });
        world.Navigation.Configure(new Bounds(new Vector3(0f, -0.5f, 0f), new Vector3(2f * Half, 1f, 2f * Half)), 1f, 0.5f);
        var rnd = world.Random;
        for (int i = 0; i < obstacles; i++)
        {
            var obj = world.CreateObject($"obstacle{i}");
            obj.Transform.Position = new Vector3(rnd.Range(-Half, Half), 0f, rnd.Range(-Half, Half));
            var o = obj.AddComponent<NavObstacle>();
            // Two of each five are turned boxes, the rest circles: 100 obstacles make 40 and 60.
            if (i % 5 < 2)
            {
                o.Shape = NavObstacleShape.Box;
                o.Size = new Vector3(rnd.Range(3f, 8f), 3f, rnd.Range(3f, 8f));
                obj.Transform.Rotation = Mathf.Euler(0f, rnd.Range(0f, 360f), 0f);
            }
            else
            {
                o.Shape = NavObstacleShape.Circle;
                o.Radius = rnd.Range(0.5f, 1.5f);
            }
        }
        world.Step(1f / 60f); // cuts the obstacles
        return world;
    }

    /// <summary>A random walkable point, optionally within <paramref name="radius"/> of a centre.</summary>
    public static Vector3 WalkablePoint(World world, Vector3 center, float radius)
    {
        var rnd = world.Random;
        for (int i = 0; i < 1000; i++)
        {
            // Offsets are drawn per axis, so the area is a square: with radius 10 a corner lies
            // about 14.1 from the centre.
            var p = center + new Vector3(rnd.Range(-radius, radius), 0f, rnd.Range(-radius, radius));
            // Keeps the point 1 inside the edge: an X of 250 becomes 199.
            p.X = Math.Clamp(p.X, -Half + 1f, Half - 1f);
            p.Z = Math.Clamp(p.Z, -Half + 1f, Half - 1f);
            if (world.Navigation.IsWalkable(p)) return p;
        }
        throw new InvalidOperationException("no walkable point found");
    }
}
