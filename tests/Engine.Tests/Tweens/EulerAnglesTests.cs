/*
 * Turns angles into a quaternion and back, then compares rotations and not angles, since different
 * triples can describe one rotation.
 */
using System.Numerics;
using BattleSandbox.Engine.Maths;
using BattleSandbox.Engine.Tweens;

namespace BattleSandbox.Engine.Tests.Tweens;

public class EulerAnglesTests
{
    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(30f, 0f, 0f)]
    [InlineData(0f, 120f, 0f)]
    [InlineData(0f, 0f, -90f)]
    [InlineData(20f, -45f, 170f)]
    [InlineData(-80f, 10f, 5f)]
    [InlineData(90f, 30f, 0f)]   // straight down: y and z merge
    public void Angles_read_back_give_the_same_rotation(float x, float y, float z)
    {
        var q = Mathf.Euler(x, y, z);
        var e = EulerAngles.FromQuaternion(q);
        var back = Mathf.Euler(e.X, e.Y, e.Z);
        // q and -q are the same rotation, hence the absolute dot; 0.99999 allows about half a
        // degree.
        Assert.True(MathF.Abs(Quaternion.Dot(q, back)) > 0.99999f, $"({x}, {y}, {z}) read back as {e}");
    }
}
