using System.Numerics;
using BattleSandbox.Desktop.Rendering;
using BattleSandbox.Engine.Maths;

namespace BattleSandbox.Game.Tests.Rendering;

public sealed class ViewCullerTests
{
    // A camera 30 units up and back, looking down at 55 degrees at the origin, seeing 16 units tall on a 16:9 screen.
    private static (ViewCuller Culler, Vector3 Forward) Camera(float distance = 30f)
    {
        var forward = Vector3.Normalize(new Vector3(0f, -MathF.Sin(55f * MathF.PI / 180f), MathF.Cos(55f * MathF.PI / 180f)));
        var right = Vector3.UnitX;
        var up = Vector3.Cross(forward, right);
        var culler = new ViewCuller();
        culler.Set(-forward * distance, right, up, 8f, 1600, 900);
        return (culler, forward);
    }

    [Theory]
    [InlineData(200f, 200f, 30f, true)]   // a wide ground under the whole view
    [InlineData(20f, 200f, 30f, false)]   // narrower than the view: the sides show past its edges
    [InlineData(200f, 12f, 30f, false)]   // too short: the top and bottom of the screen pass its ends
    [InlineData(200f, 200f, 2f, false)]   // the camera too close: the bottom of the view lies before the near plane
    public void The_ground_covers_the_view_only_when_every_corner_of_the_screen_lands_on_it(float width, float depth, float distance, bool covered)
    {
        var (culler, forward) = Camera(distance);
        var ground = new Bounds(Vector3.Zero, new Vector3(width, 0f, depth));
        Assert.Equal(covered, culler.IsCoveredBy(ground, forward));
    }

    [Fact]
    public void A_camera_looking_level_never_counts_as_covered()
    {
        var culler = new ViewCuller();
        culler.Set(new Vector3(0f, 5f, -30f), Vector3.UnitX, Vector3.UnitY, 8f, 1600, 900);
        Assert.False(culler.IsCoveredBy(new Bounds(Vector3.Zero, new Vector3(1000f, 0f, 1000f)), Vector3.UnitZ));
    }
}
