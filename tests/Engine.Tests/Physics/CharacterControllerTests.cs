/*
 * Drives a character body over simple ground through Move, after a first step of the scene. Move
 * takes a displacement for the frame, not a speed, and the grounded flag and velocity are read
 * after it. The body's position is that of its feet, so a height of 0 means standing on the
 * ground.
 */
using System.Numerics;
using BattleSandbox.Engine.Physics;

namespace BattleSandbox.Engine.Tests.Physics;

public class CharacterControllerTests
{
    private static (PhysicsScene Scene, CharacterController Body) Fixture(float height)
    {
        var scene = new PhysicsScene();
        scene.Ground();
        var obj = scene.World.CreateObject("walker");
        obj.Transform.Position = new Vector3(0f, height, 0f);
        return (scene, obj.AddComponent<CharacterController>());
    }

    [Fact]
    public void Walking_on_the_ground_is_grounded_with_the_frame_velocity()
    {
        var (scene, body) = Fixture(0f);
        scene.Step();

        body.Move(new Vector3(0.1f, 0f, 0.05f));

        Assert.True(body.IsGrounded);
        // 0.1 moved in a frame of 1/60 second is 6 a second, and 0.05 is 3.
        Assert.Equal(6f, body.Velocity.X, 3);
        Assert.Equal(3f, body.Velocity.Z, 3);
        Assert.Equal(0f, body.Transform.Position.Y, 4);
    }

    [Fact]
    public void Falling_body_is_airborne_until_it_lands()
    {
        var (scene, body) = Fixture(3f);
        float vy = 0f;
        var grounded = new List<bool>();
        for (int i = 0; i < 120; i++)
        {
            scene.Step();
            vy -= 9.81f / 60f;
            body.Move(new Vector3(0f, vy / 60f, 0f));
            grounded.Add(body.IsGrounded);
            // The fall speed is cleared on landing, or it would go on growing; falling 3 takes
            // about 0.8 of the 2 seconds.
            if (body.IsGrounded) vy = 0f;
        }
        Assert.False(grounded[0]);
        Assert.True(grounded[^1]);
        Assert.Equal(0f, body.Transform.Position.Y, 4); // feet on the ground top, not below it
        Assert.Equal(0f, body.Velocity.Y, 3);
    }

    [Fact]
    public void Steps_onto_a_low_crate_but_not_into_the_air()
    {
        var (scene, body) = Fixture(0f);
        scene.Box("crate", new Vector3(2f, 0.1f, 0f), new Vector3(2f, 0.2f, 2f));
        scene.Step();

        // The crate's top is at 0.2 and it spans x = 1 to 3, so this move ends over its middle.
        body.Move(new Vector3(2f, 0f, 0f));
        Assert.True(body.IsGrounded);
        Assert.Equal(0.2f, body.Transform.Position.Y, 3);

        body.Move(new Vector3(0f, 1f, 0f)); // a jump leaves the ground
        Assert.False(body.IsGrounded);
    }
}
