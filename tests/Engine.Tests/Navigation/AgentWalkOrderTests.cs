using System.Numerics;

namespace BattleSandbox.Engine.Tests.Navigation;

/// <summary>
/// Most agents walk while they are checked; an agent moved by the frame's own snaps (itself, or its
/// parent) must walk from where the snap put it.
/// </summary>
public class AgentWalkOrderTests
{
    // The grid ends at x = 50; this is off it, within the snap radius.
    private static readonly Vector3 OffTheEdge = new(52f, 0f, 0f);

    [Fact]
    public void Agent_put_back_on_the_grid_walks_on_from_where_it_was_put()
    {
        var s = new NavScene();
        var a = s.Agent("walker", new Vector3(40f, 0f, 0f));
        Assert.True(a.SetDestination(new Vector3(20f, 0f, 0f)));
        s.Step(10);
        Assert.True(a.Velocity.X < 0f);

        a.Transform.Position = OffTheEdge; // between frames, by something else
        s.Step();

        var p = a.Transform.Position;
        Assert.True(s.Nav.IsWalkable(p), $"left off the grid at {p}");
        Assert.InRange(p.X, 49f, 50f);
        Assert.True(a.Velocity.X < 0f, "walked on towards its destination");
    }

    [Fact]
    public void Agent_whose_parent_is_put_back_on_the_grid_walks_from_its_new_place()
    {
        var s = new NavScene();
        var carrier = s.Agent("carrier", new Vector3(40f, 0f, 0f));
        var riderObject = carrier.SceneObject.CreateChild("rider");
        riderObject.Transform.Position = new Vector3(37f, 0f, 0f);
        var rider = riderObject.AddComponent<Engine.Navigation.NavAgent>();
        Assert.True(rider.SetDestination(new Vector3(20f, 0f, 0f)));
        s.Step(10);
        float before = rider.Transform.Position.X;

        // The carrier lands off the grid; the rider, 3 behind it, is still on it until the carrier is snapped back.
        carrier.Transform.Position = OffTheEdge;
        float riderAt = rider.Transform.Position.X;
        Assert.True(riderAt > before);
        s.Step();

        float snappedBy = OffTheEdge.X - carrier.Transform.Position.X;
        Assert.True(snappedBy > 1f);
        float walked = riderAt - snappedBy - rider.Transform.Position.X;
        Assert.InRange(walked, 0.001f, rider.Speed / 60f + 1e-3f);
    }
}
