/*
 * Exercises a walking agent through whole simulated frames: how it gets a path, walks it, stops,
 * and copes with obstacles, other agents and removal. Each test builds its own NavScene, gives
 * orders and steps the world at 60 frames a second. An order in plain sight gets its path at once;
 * a blocked one stays pending until a search runs in a step, so it matters whether PathPending is
 * read before or after stepping. SearchCount shows which way was taken.
 */
using System.Numerics;
using BattleSandbox.Engine.Maths;
using BattleSandbox.Engine.Navigation;

namespace BattleSandbox.Engine.Tests.Navigation;

public class NavAgentTests
{
    [Fact]
    public void Agent_walks_around_a_wall_to_its_destination()
    {
        var scene = new NavScene();
        var wall = scene.Wall(Vector3.Zero, 2f, 30f); // a wall across the straight line, x = -1..1, z = -15..15
        var agent = scene.Agent("mob", new Vector3(-10f, 0f, 0f));
        var goal = new Vector3(10f, 0f, 0f);

        Assert.True(agent.SetDestination(goal));
        Assert.True(agent.PathPending); // blocked: a search is needed, and runs in the frame's navigation step
        Assert.False(scene.Nav.LineOfSight(agent.Transform.Position, goal));

        float walked = 0f;
        var last = agent.Transform.Position;
        // RunUntilArrived gives the 1-based frame of arrival, or -1 when the frames run out, and
        // calls this after each step, the last one included.
        int frames = scene.RunUntilArrived(agent, 1200, () =>
        {
            var p = agent.Transform.Position;
            walked += NavScene.Flat(p, last);
            last = p;
            // Never inside the wall (nor brushing it closer than the body allows).
            Assert.False(MathF.Abs(p.X) < 1.2f && MathF.Abs(p.Z) < 15.2f, $"agent inside the wall at {p}");
        });

        Assert.True(frames > 0, "the agent never arrived");
        Assert.True(agent.RemainingDistance < 0.5f);
        Assert.True(NavScene.Flat(agent.Transform.Position, goal) < 0.5f);
        // Two legs of 18.03, from (-10, 0) to (0, 15) and on to (10, 0), less 1 for stopping
        // short, make the bound about 35.06; a straight walk would be 20.
        Assert.True(walked > 2f * MathF.Sqrt(100f + 225f) - 1f, $"walked {walked}, too short to have gone round the wall");
        Assert.Equal(1, scene.Nav.SearchCount);
        Assert.True(wall.Exists());
    }

    [Fact]
    public void Destination_in_plain_sight_costs_no_search()
    {
        var scene = new NavScene();
        var agent = scene.Agent("mob", new Vector3(-10f, 0f, 0f));

        Assert.True(agent.SetDestination(new Vector3(10f, 3f, 5f)));

        Assert.False(agent.PathPending);
        Assert.True(agent.HasPath);
        Assert.Equal(new Vector3(10f, 0f, 5f), agent.Destination); // laid on the surface
        // 20 along x and 5 along z give the square root of 425, about 20.62; the height of 3 asked
        // for is not counted, and no step has run yet.
        Assert.Equal(MathF.Sqrt(425f), agent.RemainingDistance, 3);
        Assert.True(scene.RunUntilArrived(agent, 600) > 0);
        Assert.Equal(0, scene.Nav.SearchCount);
    }

    [Fact]
    public void Chase_that_retargets_every_frame_searches_rarely()
    {
        var scene = new NavScene();
        scene.Wall(Vector3.Zero, 2f, 30f);
        var chaser = scene.Agent("chaser", new Vector3(-12f, 0f, 0f), speed: 4f);
        var quarry = scene.Agent("quarry", new Vector3(12f, 0f, -4f), speed: 1f);
        quarry.SetDestination(new Vector3(12f, 0f, 8f)); // keeps walking behind the wall

        int frames = 0;
        for (; frames < 1200; frames++)
        {
            // The order is renewed before each step, so a search per order could run into
            // hundreds; the quarry alone needs 720 frames for its 12 units.
            chaser.SetDestination(quarry.Transform.Position);
            scene.Step();
            if (NavScene.Flat(chaser.Transform.Position, quarry.Transform.Position) < 1.5f) break;
        }

        Assert.True(frames < 1200, "the chaser never caught up");
        Assert.True(scene.Nav.SearchCount <= 10, $"{scene.Nav.SearchCount} searches in {frames} frames");
        Assert.True(scene.Nav.ReusedPathCount + scene.Nav.StraightPathCount > frames / 2);
    }

    [Fact]
    public void Without_shortcuts_every_destination_is_a_search()
    {
        var scene = new NavScene();
        scene.Nav.PathShortcuts = false;
        var agent = scene.Agent("mob", new Vector3(-10f, 0f, 0f));
        for (int i = 0; i < 5; i++)
        {
            // The grid is empty, so with shortcuts on these would be straight paths; the step
            // after each order lets its search run before the next order replaces it.
            agent.SetDestination(new Vector3(10f, 0f, i));
            scene.Step();
        }
        Assert.Equal(5, scene.Nav.SearchCount);
    }

    [Fact]
    public void Agents_sent_to_one_spot_keep_a_little_apart()
    {
        var scene = new NavScene();
        // The starts are only 0.14 apart, so the agents must be pushed apart on the way or at the
        // goal; the walk of about 15.8 takes some 4.5 of the 10 seconds.
        var agents = Enumerable.Range(0, 6).Select(i => scene.Agent($"m{i}", new Vector3(-10f + i * 0.1f, 0f, i * 0.1f))).ToList();
        foreach (var a in agents) a.SetDestination(new Vector3(5f, 0f, 5f));
        scene.Step(600);

        for (int i = 0; i < agents.Count; i++)
            for (int j = i + 1; j < agents.Count; j++)
            {
                float d = NavScene.Flat(agents[i].Transform.Position, agents[j].Transform.Position);
                Assert.True(d > 0.7f, $"agents {i} and {j} stand {d} apart");
            }
        Assert.All(agents, a => Assert.True(NavScene.Flat(a.Transform.Position, new Vector3(5f, 0f, 5f)) < 4f));
    }

    [Fact]
    public void Stopped_agent_holds_and_resumes()
    {
        var scene = new NavScene();
        var agent = scene.Agent("mob", Vector3.Zero);
        agent.SetDestination(new Vector3(20f, 0f, 0f));
        scene.Step(30);
        agent.Stop();
        var held = agent.Transform.Position;
        scene.Step(30);

        Assert.True(agent.IsStopped);
        Assert.Equal(held, agent.Transform.Position);
        Assert.Equal(Vector3.Zero, agent.Velocity);
        // Stopping keeps the path, which is why Resume below needs no new destination.
        Assert.True(agent.HasPath);

        agent.Resume();
        Assert.True(scene.RunUntilArrived(agent, 600) > 0);
    }

    [Fact]
    public void Disabled_agent_is_off_the_mesh_and_takes_no_orders()
    {
        var scene = new NavScene();
        var agent = scene.Agent("mob", Vector3.Zero);
        agent.Enabled = false;

        Assert.False(agent.IsOnNavMesh);
        // A disabled agent answers an order with false, and stepping must not move it; enabling it
        // puts it back on the grid without a step.
        Assert.False(agent.SetDestination(new Vector3(5f, 0f, 0f)));
        scene.Step(10);
        Assert.Equal(Vector3.Zero, agent.Transform.Position);

        agent.Enabled = true;
        Assert.True(agent.IsOnNavMesh);
    }

    [Fact]
    public void Stopping_distance_ends_the_path_short_of_the_goal()
    {
        var scene = new NavScene();
        var agent = scene.Agent("mob", Vector3.Zero);
        agent.StoppingDistance = 2f;
        agent.SetDestination(new Vector3(10f, 0f, 0f));
        // RunUntilArrived would not do here: it waits for less than 0.5 left, and this agent ends
        // its path with 2 left. The 8 units take about 2.3 of the 5 seconds.
        scene.Step(300);

        Assert.False(agent.HasPath);
        Assert.Equal(2f, agent.RemainingDistance, 2);
        Assert.Equal(8f, agent.Transform.Position.X, 1);
        Assert.Equal(Vector3.Zero, agent.Velocity);
    }

    [Fact]
    public void New_obstacle_on_the_path_makes_the_agent_go_round()
    {
        var scene = new NavScene();
        var agent = scene.Agent("mob", new Vector3(-20f, 0f, 0f));
        agent.SetDestination(new Vector3(20f, 0f, 0f));
        // The way is clear when the order is given, so the path is straight; the one search
        // counted at the end comes from the stone.
        Assert.Equal(0, scene.Nav.SearchCount);
        scene.Step(10);

        scene.Stone(Vector3.Zero, 3f); // dropped across the straight line
        int frames = scene.RunUntilArrived(agent, 1200, () =>
            Assert.True(agent.Transform.Position.Length() > 3.3f, $"agent walked through the stone at {agent.Transform.Position}"));

        Assert.True(frames > 0);
        Assert.Equal(1, scene.Nav.SearchCount);
    }

    [Fact]
    public void Agent_placed_inside_an_obstacle_is_moved_out()
    {
        var scene = new NavScene();
        scene.Stone(new Vector3(5f, 0f, 5f), 1f);
        var agent = scene.Agent("mob", new Vector3(5.2f, 1.5f, 5f));

        // No step has run, so the agent must be moved out without waiting for a frame.
        Assert.True(agent.IsOnNavMesh);
        var p = agent.Transform.Position;
        Assert.True(scene.Nav.IsWalkable(p), $"still on a cut cell at {p}");
        // Cells centred within 2 of the stone's middle are cut (radius 1, body 0.5, half a cell),
        // so the nearest free corners are (6, 6) and (6, 4): 1.41 from the middle, 1.28 from the
        // start.
        Assert.True(NavScene.Flat(p, new Vector3(5f, 0f, 5f)) > 1.25f, $"still inside at {p}");
        Assert.True(NavScene.Flat(p, new Vector3(5.2f, 0f, 5f)) < 1.5f, "moved further than the nearest free point");
        Assert.Equal(1.5f, p.Y); // height is left alone
    }

    // An agent standing still for a while is checked again once anything under it may have changed.
    [Theory]
    [InlineData("stone dropped on it")]
    [InlineData("parent carries it into a stone")]
    [InlineData("grid laid elsewhere")]
    public void Idle_agent_is_put_back_on_the_grid_when_its_spot_changes(string change)
    {
        var scene = new NavScene();
        var holder = scene.World.CreateObject("cart");
        var agent = scene.Agent("mob", new Vector3(5f, 0f, 5f));
        // The cart is at the origin, so the agent's local and world positions agree, and moving
        // the cart by -20 takes the agent from x = 5 to -15.
        agent.Transform.SetParent(holder.Transform);
        scene.Step(5);
        Assert.True(agent.IsOnNavMesh);

        switch (change)
        {
            case "stone dropped on it": scene.Stone(new Vector3(5f, 0f, 5f), 1f); break;
            case "parent carries it into a stone":
                scene.Stone(new Vector3(-15f, 0f, 5f), 1f);
                // The stone gets a frame of its own, so when the cart moves, the parent's position
                // is the only change.
                scene.Step();
                holder.Transform.Position = new Vector3(-20f, 0f, 0f);
                break;
            case "grid laid elsewhere":
                // The new grid spans x = 150 to 250, far from the agent at x = 5, so there is no
                // ground near enough to put it on and the test ends early.
                scene.Nav.Configure(new Bounds(new Vector3(200f, -0.5f, 0f), new Vector3(100f, 1f, 100f)));
                break;
        }
        scene.Step();

        var p = agent.Transform.Position;
        if (change == "grid laid elsewhere")
        {
            Assert.False(agent.IsOnNavMesh);
            return;
        }
        Assert.True(agent.IsOnNavMesh);
        Assert.True(scene.Nav.IsWalkable(p), $"left on a cut cell at {p}");
    }

    [Fact]
    public void Agents_left_after_one_is_destroyed_keep_walking_themselves()
    {
        var scene = new NavScene();
        var agents = Enumerable.Range(0, 3).Select(i => scene.Agent($"m{i}", new Vector3(-20f, 0f, i * 10f))).ToList();
        scene.Step();
        // The middle agent goes, so the orders below must still reach the agents on either side;
        // the 40 units of the first take about 11.4 of the 15 seconds.
        scene.World.Destroy(agents[1].SceneObject);
        scene.Step();
        agents[0].SetDestination(new Vector3(20f, 0f, 0f));
        agents[2].SetDestination(new Vector3(-20f, 0f, 40f));
        scene.Step(900);

        Assert.True(NavScene.Flat(agents[0].Transform.Position, new Vector3(20f, 0f, 0f)) < 0.5f);
        Assert.True(NavScene.Flat(agents[2].Transform.Position, new Vector3(-20f, 0f, 40f)) < 0.5f);
        Assert.Equal(new Vector3(-20f, 0f, 10f), agents[1].Transform.Position);
    }

    [Fact]
    public void Warp_moves_without_walking_and_drops_the_path()
    {
        var scene = new NavScene();
        var agent = scene.Agent("mob", Vector3.Zero);
        agent.SetDestination(new Vector3(20f, 0f, 0f));
        scene.Step(5);

        Assert.True(agent.Warp(new Vector3(-30f, 0f, 10f)));
        Assert.False(agent.HasPath);
        Assert.Equal(0f, agent.RemainingDistance);
        // Had the old path survived, five frames would show the agent leaving the spot.
        scene.Step(5);
        Assert.Equal(new Vector3(-30f, 0f, 10f), agent.Transform.Position);
        Assert.False(agent.Warp(new Vector3(500f, 0f, 0f))); // far off the grid
    }

    [Fact]
    public void Agent_turns_to_face_its_walk_unless_told_not()
    {
        var scene = new NavScene();
        var turning = scene.Agent("turning", Vector3.Zero);
        var fixedFacing = scene.Agent("fixed", new Vector3(0f, 0f, 10f));
        // This one walks along +x as well but keeps the facing it started with.
        fixedFacing.UpdateRotation = false;
        turning.SetDestination(new Vector3(20f, 0f, 0f));
        fixedFacing.SetDestination(new Vector3(20f, 0f, 10f));
        scene.Step(120);

        Assert.Equal(1f, turning.Transform.Forward.X, 2); // faces +x
        Assert.Equal(1f, fixedFacing.Transform.Forward.Z, 4); // still faces +z
    }

    [Fact]
    public void Searches_beyond_the_frame_budget_wait_for_later_frames()
    {
        var scene = new NavScene();
        scene.Nav.MaxSearchesPerFrame = 3;
        scene.Wall(Vector3.Zero, 2f, 30f);
        // The wall stands in front of all eight, so each order needs a search; at 3 a frame, the
        // totals served are 3, 6 and 8 after three frames.
        var agents = Enumerable.Range(0, 8).Select(i => scene.Agent($"m{i}", new Vector3(-10f, 0f, i - 4f))).ToList();
        foreach (var a in agents) a.SetDestination(new Vector3(10f, 0f, 0f));

        scene.Step();
        Assert.Equal(3, agents.Count(a => !a.PathPending));
        Assert.All(agents.Take(3), a => Assert.False(a.PathPending)); // first asked, first served
        scene.Step(2);
        Assert.All(agents, a => Assert.False(a.PathPending));
        Assert.Equal(8, scene.Nav.SearchCount);
    }

    [Fact]
    public void Destination_inside_an_obstacle_moves_to_its_edge_or_is_refused()
    {
        var scene = new NavScene();
        scene.Stone(new Vector3(10f, 0f, 0f), 1.5f);
        scene.Wall(new Vector3(-30f, 0f, 0f), 30f, 30f);
        var agent = scene.Agent("mob", Vector3.Zero);

        Assert.True(agent.SetDestination(new Vector3(10f, 0f, 0f)));
        Assert.True(scene.Nav.IsWalkable(agent.Destination));
        // Cells centred within 2.5 of the stone's middle are cut, which leaves free points such as
        // (8, 0, 0), 2 away from it.
        Assert.InRange(NavScene.Flat(agent.Destination, new Vector3(10f, 0f, 0f)), 1.5f, 3f); // the nearest free point
        Assert.True(scene.RunUntilArrived(agent, 600) > 0);

        var before = agent.Destination;
        // The wall covers x = -45 to -15, so its middle is 15 from the nearest edge; a refused
        // order must leave the old destination in place.
        Assert.False(agent.SetDestination(new Vector3(-30f, 0f, 0f))); // deep inside the wall: nothing within reach
        Assert.Equal(before, agent.Destination);
    }
}
