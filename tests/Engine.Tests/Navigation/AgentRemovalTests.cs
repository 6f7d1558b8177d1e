/*
 * Checks that destroying agents disturbs neither the ones left nor the ones added later. The first
 * test runs the same crowd in two scenes, one with extra agents that are destroyed midway, and
 * demands identical positions frame by frame, so both scenes must get the same orders in the same
 * order. The second gives its agents a walled-off goal, destroys them and looks for traces of them
 * in a newcomer.
 */
using System.Numerics;
using BattleSandbox.Engine.Navigation;

namespace BattleSandbox.Engine.Tests.Navigation;

public class AgentRemovalTests
{
    // A tight crowd sent round a wall, pushing each other as they go.
    private static List<NavAgent> Crowd(NavScene scene, bool withBystanders, List<NavAgent> bystanders)
    {
        scene.Wall(Vector3.Zero, 2f, 30f);
        var crowd = new List<NavAgent>();
        for (int i = 0; i < 8; i++)
        {
            // The starts cycle through x = -10, -9.7 and -9.4 while z grows by 0.4, so mob0 and
            // mob1 stand 0.5 apart.
            crowd.Add(scene.Agent($"mob{i}", new Vector3(-10f + 0.3f * (i % 3), 0f, 0.4f * i)));
            // Bystanders far off, registered between the crowd's agents so they leave holes in the middle.
            if (withBystanders && i % 2 == 0) bystanders.Add(scene.Agent($"far{i}", new Vector3(-40f, 0f, -40f + 3f * i)));
        }
        foreach (var a in crowd) a.SetDestination(new Vector3(10f, 0f, 1f));
        return crowd;
    }

    [Fact]
    public void Agents_removed_in_the_middle_and_added_in_the_same_frame_leave_the_others_walking_as_before()
    {
        var plain = new NavScene();
        var plainCrowd = Crowd(plain, withBystanders: false, new List<NavAgent>());
        var holed = new NavScene();
        var bystanders = new List<NavAgent>();
        var holedCrowd = Crowd(holed, withBystanders: true, bystanders);

        plain.Step(10);
        holed.Step(10);
        foreach (var b in bystanders) holed.World.Destroy(b.SceneObject);
        // A stone dropped on their way in the same frame sends the crowd to search again, one a frame.
        foreach (var s in new[] { plain, holed })
        {
            s.Nav.MaxSearchesPerFrame = 1;
            s.Stone(new Vector3(0f, 0f, 17f), 4f);
        }
        // Both late agents join before the next step, so in the holed scene removal and adding
        // fall in one frame.
        var lateHoled = holed.Agent("late", new Vector3(-12f, 0f, 2f));
        var latePlain = plain.Agent("late", new Vector3(-12f, 0f, 2f));
        lateHoled.SetDestination(new Vector3(10f, 0f, -1f));
        latePlain.SetDestination(new Vector3(10f, 0f, -1f));

        for (int f = 0; f < 300; f++)
        {
            plain.Step();
            holed.Step();
            // The compare is exact, with no tolerance, so even a changed order of searches or
            // float sums could show.
            for (int i = 0; i < plainCrowd.Count; i++)
                Assert.Equal(plainCrowd[i].Transform.Position, holedCrowd[i].Transform.Position);
            Assert.Equal(latePlain.Transform.Position, lateHoled.Transform.Position);
        }
        // The crowd really walked (and pushed each other) rather than standing still in both scenes.
        Assert.All(holedCrowd, a => Assert.True(MathF.Abs(a.Transform.Position.Z) > 10f, $"{a.SceneObject.Name} still at {a.Transform.Position}"));
    }

    [Fact]
    public void Agent_added_after_others_were_removed_starts_with_no_path()
    {
        var scene = new NavScene();
        scene.Wall(Vector3.Zero, 2f, 30f);
        var gone = new List<NavAgent>();
        for (int i = 0; i < 4; i++)
        {
            var a = scene.Agent($"mob{i}", new Vector3(-10f, 0f, 2f * i));
            a.SetDestination(new Vector3(10f, 0f, 0f));
            gone.Add(a);
        }
        scene.Step(5);
        foreach (var a in gone) scene.World.Destroy(a.SceneObject);
        // This step lets a frame pass between the removal and the newcomer, unlike the test above.
        scene.Step();

        var fresh = scene.Agent("fresh", new Vector3(-20f, 0f, 5f));
        scene.Step(30);

        // The newcomer was never given a destination, so a path, a distance left or a walk would
        // have to be left over from a destroyed agent.
        Assert.False(fresh.PathPending);
        Assert.False(fresh.HasPath);
        Assert.Equal(0f, fresh.RemainingDistance);
        Assert.Equal(new Vector3(-20f, 0f, 5f), fresh.Transform.Position);
        Assert.Equal(Vector3.Zero, fresh.Velocity);
    }
}
