/*
 * Covers the questions that can be put to the grid without an agent: the nearest walkable point,
 * whether a point is walkable, and a path between two points. Obstacles cut cells out of the grid,
 * and the tests that change a standing obstacle step the world before asking again, so that the
 * cut has had a frame to follow. The expected distances rest on cells of 1 and a body radius of
 * 0.5.
 */
using System.Numerics;
using BattleSandbox.Engine.Core;
using BattleSandbox.Engine.Maths;
using BattleSandbox.Engine.Navigation;

namespace BattleSandbox.Engine.Tests.Navigation;

public class SamplePositionTests
{
    // A stone of radius 4 at the origin cuts every cell whose centre is within 5 of it (radius 4,
    // the agent's 0.5 and half a cell); the nearest corner of a free cell lies about 4.49 away.
    [Theory]
    [InlineData(2f, false)]
    [InlineData(4.4f, false)]
    [InlineData(4.6f, true)]
    [InlineData(20f, true)]
    public void Nearest_walkable_point_is_none_when_nothing_walkable_is_in_the_radius(float radius, bool found)
    {
        var scene = new NavScene();
        scene.Stone(Vector3.Zero, 4f);

        Assert.Equal(found, scene.Nav.SamplePosition(Vector3.Zero, out var hit, radius, NavigationWorld.WalkableAreaMask));

        Assert.Equal(found, hit.Hit);
        if (found)
        {
            // Cells centred at (4.5, 1.5) and (3.5, 3.5) are 4.74 and 4.95 out and so cut; (4.5,
            // 2.5) at 5.15 is free, and its near corner (4, 2) is 4.47 out, between the radii 4.4
            // and 4.6.
            Assert.InRange(hit.Distance, 4.45f, 4.5f); // the nearest, however large the radius
            Assert.Equal(hit.Distance, hit.Position.Length(), 3);
            Assert.True(scene.Nav.IsWalkable(hit.Position));
        }
    }

    [Fact]
    public void Point_on_the_walkable_surface_is_its_own_nearest_point()
    {
        var scene = new NavScene();
        Assert.True(scene.Nav.SamplePosition(new Vector3(10f, 3f, -7f), out var hit, 5f, NavigationWorld.WalkableAreaMask));
        Assert.Equal(new Vector3(10f, 0f, -7f), hit.Position);
        // The distance counts height: 3 above the surface is within 5, 6 above is not.
        Assert.Equal(3f, hit.Distance);

        Assert.False(scene.Nav.SamplePosition(new Vector3(10f, 6f, -7f), out _, 5f, NavigationWorld.WalkableAreaMask)); // too high above it
    }

    /// <summary>
    /// The origin is open ground here, so a miss can only come from the mask.
    /// </summary>
    [Theory]
    [InlineData(NavigationWorld.WalkableAreaMask, true)]
    [InlineData(NavigationWorld.AllAreas, true)]
    [InlineData(0, false)]
    [InlineData(2, false)]
    public void Only_the_walkable_area_is_searched(int mask, bool found) =>
        Assert.Equal(found, new NavScene().Nav.SamplePosition(Vector3.Zero, out _, 1f, mask));

    [Fact]
    public void Point_off_the_grid_finds_the_edge_when_it_is_near_enough()
    {
        var scene = new NavScene(); // the grid spans x = -50..50
        // The edge at x = 50 is 3 away and so within 4; from 56 it is 6 away.
        Assert.True(scene.Nav.SamplePosition(new Vector3(53f, 0f, 0f), out var hit, 4f, NavigationWorld.WalkableAreaMask));
        Assert.InRange(hit.Position.X, 49.9f, 50f);
        Assert.False(scene.Nav.SamplePosition(new Vector3(56f, 0f, 0f), out _, 4f, NavigationWorld.WalkableAreaMask));
    }

    [Fact]
    public void Unconfigured_navigation_has_no_surface()
    {
        var world = new World();
        // Without Configure there is no grid, and the queries answer false instead of throwing.
        Assert.False(world.Navigation.SamplePosition(Vector3.Zero, out _, 100f, NavigationWorld.AllAreas));
        Assert.False(world.Navigation.IsWalkable(Vector3.Zero));
    }

    [Fact]
    public void Obstacle_cut_follows_its_object()
    {
        var scene = new NavScene();
        var wall = scene.Wall(new Vector3(10f, 0f, 10f), 6f, 2f);
        Assert.False(scene.Nav.IsWalkable(new Vector3(12f, 0f, 10f)));

        wall.Transform.Rotation = Mathf.Euler(0f, 90f, 0f); // now long along z
        scene.Step();
        // The turned wall spans x = 9 to 11 and z = 7 to 13, so x = 12.8 is free while z = 12 is
        // not.
        Assert.True(scene.Nav.IsWalkable(new Vector3(12.8f, 0f, 10f)));
        Assert.False(scene.Nav.IsWalkable(new Vector3(10f, 0f, 12f)));

        wall.SceneObject.SetActive(false);
        scene.Step();
        Assert.True(scene.Nav.IsWalkable(new Vector3(10f, 0f, 10f)));

        // The cut must be back before the object is destroyed, or the last check would pass on
        // what deactivating had already freed.
        wall.SceneObject.SetActive(true);
        scene.Step();
        scene.World.Destroy(wall.SceneObject);
        scene.Step();
        Assert.True(scene.Nav.IsWalkable(new Vector3(10f, 0f, 10f)));
    }

    // The cut is kept while nothing about the obstacle changes; each of these changes must re-cut it.
    [Theory]
    [InlineData("parent moves")]
    [InlineData("size changes")]
    [InlineData("shape changes")]
    [InlineData("centre changes")]
    public void Obstacle_cut_follows_its_parent_and_its_shape(string change)
    {
        var scene = new NavScene();
        var parent = scene.World.CreateObject("yard");
        var wall = scene.Wall(new Vector3(10f, 0f, 10f), 2f, 2f);
        // Setting the radius beforehand leaves the shape as the only thing that changes in that
        // case.
        wall.Radius = 6f; // unused while it is a box
        wall.Transform.SetParent(parent.Transform);
        scene.Step(2);
        Assert.False(scene.Nav.IsWalkable(new Vector3(10f, 0f, 10f)));

        switch (change)
        {
            case "parent moves": parent.Transform.Position = new Vector3(-20f, 0f, 0f); break;
            case "size changes": wall.Size = new Vector3(2f, 2f, 12f); break;
            case "shape changes": wall.Shape = NavObstacleShape.Circle; break;
            case "centre changes": wall.Center = new Vector3(-20f, 0f, 0f); break;
        }
        scene.Step();

        bool moved = change is "parent moves" or "centre changes";
        // Moving by -20 shifts the cut from x = 10 to -10; growing keeps the old spot cut and
        // reaches z = 16, past the point at z = 15.
        Assert.Equal(moved, scene.Nav.IsWalkable(new Vector3(10f, 0f, 10f)));
        Assert.Equal(!moved, scene.Nav.IsWalkable(new Vector3(-10f, 0f, 10f)));
        Assert.Equal(moved, scene.Nav.IsWalkable(new Vector3(10f, 0f, 15f))); // beyond the old cut, inside the grown one
    }

    [Fact]
    public void CalculatePath_goes_round_and_says_when_the_goal_is_walled_off()
    {
        var scene = new NavScene();
        scene.Wall(Vector3.Zero, 2f, 40f);
        var corners = new List<Vector3>();

        Assert.True(scene.Nav.CalculatePath(new Vector3(-10f, 0f, 0f), new Vector3(10f, 0f, 0f), corners));
        Assert.Equal(new Vector3(-10f, 0f, 0f), corners[0]);
        Assert.Equal(new Vector3(10f, 0f, 0f), corners[^1]);
        Assert.True(corners.Count >= 3);
        for (int i = 1; i < corners.Count; i++) Assert.True(scene.Nav.LineOfSight(corners[i - 1], corners[i]));

        // A pen closed on all sides: the path leads to its nearest reachable point instead.
        scene.Wall(new Vector3(30f, 0f, 5f), 10f, 1f);
        scene.Wall(new Vector3(30f, 0f, -5f), 10f, 1f);
        scene.Wall(new Vector3(25f, 0f, 0f), 1f, 10f);
        scene.Wall(new Vector3(35f, 0f, 0f), 1f, 10f);
        // A false result still comes with a usable path. The pen's outer faces are 5.5 from its
        // middle, and the body's clearance puts the nearest reachable point 6 to 7.5 out.
        Assert.False(scene.Nav.CalculatePath(new Vector3(10f, 0f, 0f), new Vector3(30f, 0f, 0f), corners));
        Assert.InRange(NavScene.Flat(corners[^1], new Vector3(30f, 0f, 0f)), 6f, 7.5f); // just outside the pen's cut
    }
}
