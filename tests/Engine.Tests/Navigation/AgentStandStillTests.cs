using System.Numerics;

namespace BattleSandbox.Engine.Tests.Navigation;

/// <summary>An agent that stops walking, for whatever reason, reports no velocity from the next step on.</summary>
public class AgentStandStillTests
{
    [Theory]
    [InlineData("path dropped")]
    [InlineData("disabled")]
    [InlineData("stopped")]
    [InlineData("arrived")]
    public void Agent_that_stops_walking_reports_no_velocity(string why)
    {
        var s = new NavScene();
        var a = s.Agent("walker", new Vector3(0f, 0f, 0f));
        Assert.True(a.SetDestination(new Vector3(why == "arrived" ? 2f : 30f, 0f, 0f)));
        s.Step(10);
        Assert.True(a.Velocity.X > 0f);

        switch (why)
        {
            case "path dropped": a.ResetPath(); break;
            case "disabled": a.Enabled = false; break;
            case "stopped": a.IsStopped = true; break; // not Stop(), which zeroes it itself
            case "arrived": s.RunUntilArrived(a, 300); break;
        }
        s.Step(2);

        Assert.Equal(Vector3.Zero, a.Velocity);
    }
}
