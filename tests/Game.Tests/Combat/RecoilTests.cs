/*
 * Steps a bare World by hand and compares weapon, camera and head movement with expected numbers.
 * SceneWith builds a world from a callback, and Weapon and Walker use it to set up a subject and
 * pass the created components out through captured variables. The components take their rest pose
 * in the first step, so a pose must be set before that step and kicks or movement come after it.
 * From then on the frame length given to Step is the only clock, which makes the results
 * repeatable.
 */
using System.Numerics;
using BattleSandbox.Engine.Core;
using BattleSandbox.Engine.Maths;
using BattleSandbox.Engine.Physics;
using BattleSandbox.Game.Combat;

namespace BattleSandbox.Game.Tests.Combat;

using World = BattleSandbox.Engine.Core.World;

/// <summary>Weapon and camera kicks, and the camera's walking and jumping sway.</summary>
public sealed class RecoilTests
{
    /// <summary>
    /// Sixty steps make one second, so frame counts below turn into time: 15 frames are 0.25 s.
    /// </summary>
    private const float Dt = 1f / 60f;

    /// <summary>
    /// Load runs the callback before it returns, so variables the callback fills can be used
    /// straight afterwards.
    /// </summary>
    private static World SceneWith(Action<World> build)
    {
        var world = new World();
        world.Scenes.Register("S", build);
        world.Scenes.Load("S");
        return world;
    }

    /// <summary>
    /// The recoil sits on a child of the gun, so its rest pose and its offsets are in the gun's
    /// local space.
    /// </summary>
    private static (World World, WeaponRecoil Recoil) Weapon(Vector3 rest)
    {
        WeaponRecoil? recoil = null;
        var world = SceneWith(w =>
        {
            var gun = w.CreateObject("Gun");
            var model = w.CreateObject("Model", gun.Transform);
            model.Transform.LocalPosition = rest;
            recoil = model.AddComponent<WeaponRecoil>();
        });
        world.Step(Dt); // the rest pose is taken before the first frame
        return (world, recoil!);
    }

    /// <summary>
    /// The share grows by 20 per second of frame time and stops at 1: 1/60 s gives 1/3, 0.05 s
    /// gives 1, and 0.08 s would give 1.6 but must not overshoot the target.
    /// </summary>
    [Theory]
    [InlineData(1f / 60f, 1f / 3f)]
    [InlineData(0.05f, 1f)]
    [InlineData(0.08f, 1f)]
    public void A_kick_shows_its_share_of_the_way_to_the_target_in_one_frame(float frame, float share)
    {
        var rest = new Vector3(0.2f, 1f, 0.5f);
        var (world, recoil) = Weapon(rest);
        recoil.ApplyRecoil();
        world.Step(frame);
        // The push back is 0.1 along -Z, so a 1/60 s frame shows about -0.0333. The target must
        // still be at its full value when the offset moves, or the longer frames would fall short
        // of -0.1.
        Assert.Equal(-0.1f * share, recoil.CurrentPositionOffset.Z, 5);
        Assert.Equal(rest.Z - 0.1f * share, recoil.Transform.LocalPosition.Z, 5);
        Assert.Equal(rest.Y, recoil.Transform.LocalPosition.Y, 5);
    }

    [Fact]
    public void Two_quick_kicks_add_their_push_back_and_keep_only_the_second_kicks_turn()
    {
        var (world, recoil) = Weapon(Vector3.Zero);
        recoil.ApplyRecoil();
        world.Step(Dt);
        recoil.ApplyRecoil();
        Assert.InRange(recoil.TargetPositionOffset.Z, -0.2f, -0.18f); // 0.1 + 0.1, less a frame's relaxing

        // Turning the forward axis by the target makes the angles readable. A raised muzzle has a
        // positive Y, so the minus sign makes upward pitch negative: sin 5° = 0.087 reads as -5.
        var forward = Vector3.Transform(Vector3.UnitZ, recoil.TargetRotationOffset);
        float pitch = -MathF.Asin(forward.Y) * Mathf.Rad2Deg;
        float yaw = MathF.Atan2(forward.X, forward.Z) * Mathf.Rad2Deg;
        Assert.Equal(-5f, pitch, 3); // replaced, not -10
        Assert.InRange(yaw, -0.5f, 0.5f);
    }

    [Fact]
    public void A_kicked_weapon_settles_back_at_rest_and_then_costs_no_frame()
    {
        var rest = new Vector3(0f, 0.5f, 0.3f);
        var (world, recoil) = Weapon(rest);
        // The component switches itself off while at rest, and ApplyRecoil switches it on again.
        Assert.False(recoil.Enabled);
        recoil.ApplyRecoil();
        Assert.True(recoil.Enabled);
        world.Step(Dt);
        Assert.True(recoil.Transform.LocalPosition.Z < rest.Z);
        // The limit of 600 frames, 10 s, keeps a weapon that never settles from hanging the test;
        // the next assertion then fails.
        for (int i = 0; i < 600 && recoil.Enabled; i++) world.Step(Dt);
        Assert.False(recoil.Enabled);
        // These comparisons are exact, so the weapon must be set onto its rest pose at the end and
        // not just come close to it.
        Assert.Equal(rest, recoil.Transform.LocalPosition);
        Assert.Equal(Quaternion.Identity, recoil.Transform.LocalRotation);
    }

    [Fact]
    public void A_camera_kick_tips_the_camera_up_by_at_most_its_amount_and_relaxes_towards_rest()
    {
        CameraRecoil? recoil = null;
        var restRotation = Mathf.Euler(55f, 0f, 0f);
        var world = SceneWith(w =>
        {
            var cam = w.CreateObject("MobCamera");
            cam.Transform.LocalRotation = restRotation;
            recoil = cam.AddComponent<CameraRecoil>();
        });
        // The tilted rest rotation has to be taken before the kick, since the kick is added on top
        // of it.
        world.Step(Dt);
        recoil!.ApplyRecoil();
        float most = 0f;
        // 120 frames are 2 s, long enough to see both the peak and the return. The small excess
        // over 2 degrees allows for rounding.
        for (int i = 0; i < 120; i++)
        {
            world.Step(Dt);
            float angle = AngleDegrees(restRotation, recoil.Transform.LocalRotation);
            most = MathF.Max(most, angle);
            Assert.True(angle <= 2.0001f);
        }
        // Without this lower bound a camera that never moved would pass.
        Assert.True(most > 1f);
        Assert.True(AngleDegrees(restRotation, recoil.Transform.LocalRotation) < 0.01f);
        // Upward: the camera's forward rises (its pitch down becomes less).
        recoil.ApplyRecoil();
        // A long frame shows much of the kick at once. At 55 degrees down the forward's Y is about
        // -0.82, and tipping up by 2 degrees would raise it to about -0.80.
        world.Step(0.05f);
        Assert.True(recoil.Transform.Forward.Y > Vector3.Transform(Vector3.UnitZ, restRotation).Y);
    }

    /// <summary>
    /// The dot product of two unit quaternions is the cosine of half the angle between them. Abs is
    /// needed because q and -q are the same rotation, and Min because rounding slightly above 1
    /// would make Acos return NaN.
    /// </summary>
    private static float AngleDegrees(Quaternion a, Quaternion b) =>
        2f * MathF.Acos(MathF.Min(1f, MathF.Abs(Quaternion.Dot(a, b)))) * Mathf.Rad2Deg;

    /// <summary>A walker on a ground slab whose camera is a child at (0, 1.6, 0), moved by the test each frame.</summary>
    private static (World World, CharacterController Body, Transform Camera) Walker(bool withGround)
    {
        CharacterController? body = null;
        Transform? camera = null;
        var world = SceneWith(w =>
        {
            if (withGround)
            {
                var ground = w.CreateObject("Ground");
                var box = ground.AddComponent<BoxCollider>();
                box.Size = new Vector3(400f, 0.2f, 400f);
                // Half of the 0.2 thickness below zero puts the top of the slab at height 0, where
                // the walker stands.
                box.Center = new Vector3(0f, -0.1f, 0f);
            }
            var walker = w.CreateObject("Walker");
            walker.Transform.Position = new Vector3(0f, withGround ? 0f : 3f, 0f);
            body = walker.AddComponent<CharacterController>();
            camera = w.CreateObject("Camera", walker.Transform).Transform;
            camera.LocalPosition = new Vector3(0f, 1.6f, 0f);
        });
        return (world, body!, camera!);
    }

    [Fact]
    public void Walking_at_speed_4_bobs_0_4_up_and_down_and_0_2_sideways_then_standing_glides_back()
    {
        var (world, body, camera) = Walker(withGround: true);
        var bob = body.SceneObject.AddComponent<HeadBobbong>();
        // The references are set before the first step, when the bob takes the camera's rest
        // position.
        bob._CharacterController = body;
        bob._CameraTransform = camera;
        world.Step(Dt);
        body.Move(Vector3.Zero); // stand on the ground
        float up = 0f, side = 0f;
        for (int i = 0; i < 240; i++)
        {
            // Each frame moves 4/60 units, which the controller reports as speed 4. Over 240
            // frames the walker covers 16 units, well within the slab.
            body.Move(new Vector3(4f * Dt, 0f, 0f));
            world.Step(Dt);
            up = MathF.Max(up, MathF.Abs(camera.LocalPosition.Y - 1.6f));
            side = MathF.Max(side, MathF.Abs(camera.LocalPosition.X));
        }
        Assert.True(body.IsGrounded);
        Assert.Equal(4f, body.Velocity.Length(), 3);
        // Two decimals leave room for frames that fall just beside the peak of the swing.
        Assert.Equal(0.4f, up, 2);
        Assert.Equal(0.2f, side, 2);

        for (int i = 0; i < 120; i++)
        {
            body.Move(new Vector3(0.05f * Dt, 0f, 0f)); // speed 0.05: too slow to bob
            world.Step(Dt);
        }
        // Below walking speed the timer is put back to zero, so the next walk starts its swing
        // from the beginning, while the camera glides to rest over these 2 s.
        Assert.Equal(0f, bob.BobbingTimer);
        Assert.Equal(new Vector3(0f, 1.6f, 0f).Y, camera.LocalPosition.Y, 3);
        Assert.Equal(0f, camera.LocalPosition.X, 3);
    }

    /// <summary>
    /// The values follow a sine of height 0.1 that repeats each second: a quarter second gives 0.1,
    /// half gives 0 and three quarters give -0.1.
    /// </summary>
    [Theory]
    [InlineData(15, 0.1f)]   // 0.25 s after take-off: the top of the lift
    [InlineData(30, 0f)]     // 0.5 s: back at rest height
    [InlineData(45, -0.1f)]  // still in the air: swings below rest
    public void In_the_air_the_jump_bob_lifts_0_1_at_a_quarter_second_and_keeps_swinging(int frames, float lift)
    {
        var (world, body, camera) = Walker(withGround: false);
        var jump = body.SceneObject.AddComponent<HeadJumpBob>();
        jump._CharacterController = body;
        jump._CameraTarget = camera;
        world.Step(Dt); // rest pose taken; airborne from this first frame on
        body.Move(Vector3.Zero);
        // Counting starts at 1 because the step that took the rest pose was already the first
        // airborne frame.
        for (int i = 1; i < frames; i++) world.Step(Dt);
        Assert.True(jump.IsJumping);
        Assert.Equal(1.6f + lift, camera.LocalPosition.Y, 3);
    }
}
