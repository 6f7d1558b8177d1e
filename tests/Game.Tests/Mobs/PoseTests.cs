/*
 * Checks that a mob's legs and its fall are posed only when a picture is drawn, while the hand
 * moves with the simulation. Stepping the game through a.H advances the simulation alone; a test
 * then calls Present on the renderers to stand for a drawn frame. Given a camera and a screen
 * size, Present leaves out mobs outside the view. Rotations of the puppet and its parts are read
 * before and after, so any change can be pinned to one or the other.
 */
using System.Numerics;
using BattleSandbox.Engine.Core;
using BattleSandbox.Game.Combat;
using BattleSandbox.Game.Mobs;
using BattleSandbox.Game.Spawn;
using BattleSandbox.Game.Tests.Combat;

namespace BattleSandbox.Game.Tests.Mobs;

public class PoseTests
{
    /// <summary>
    /// Throws with the part's name if the puppet has none, which tells more than a null reference
    /// later on.
    /// </summary>
    private static Transform Part(Mob mob, string name) => mob._Puppet!.Find(name) ?? throw new InvalidOperationException(name);

    [Fact]
    public void Legs_and_fall_are_posed_for_a_drawn_frame_only_while_the_hand_follows_the_gun_in_the_simulation()
    {
        using var a = new Arena();
        var walker = a.Mob("Soldier", 0f, 0f, MobType.Friend);
        var shooter = a.Mob("Soldier", 30f, 0f, MobType.Friend);
        // Three units from the shooter, to give it something to fire at, and far from the walker.
        a.Mob("Soldier", 33f, 0f, MobType.Enemy);
        var hand = Part(shooter, MobGunManager.HandPointName);
        var handRest = hand.LocalPosition;
        var legRest = Part(walker, "LegL").LocalRotation;

        bool kicked = false;
        a.H.RunUntil(() =>
        {
            // A kick is brief, so it is remembered from any frame and need not fall in the frame
            // where the walker's stride is right.
            kicked |= hand.LocalPosition != handRest;
            // Waits for a moment well into a stride. Near a zero of the sine the swing would be
            // close to rest, and a leg that was posed could look like one that wasn't.
            return walker.AnimState == Mob.AnimMove && MathF.Abs(MathF.Sin(walker._Anim!.Time * 11f)) > 0.3f && kicked;
        }, 10 * 60, "Walking, and a shot kicked the hand");
        Assert.Equal(legRest, Part(walker, "LegL").LocalRotation); // nothing drawn yet: the legs never swung

        a.H.World.Cameras.Renderers.Present();
        Assert.NotEqual(legRest, Part(walker, "LegL").LocalRotation);

        walker.HealthController!.TakeDamage(new DamageInfo(500f, null, default, MobType.Enemy));
        a.H.RunSeconds(1f);
        // Dead for a second, yet the puppet is still upright, as nothing has been drawn since.
        Assert.Equal(Quaternion.Identity, walker._Puppet!.LocalRotation);
        a.H.World.Cameras.Renderers.Present();
        // The puppet's own up direction has a height of 1 when it stands and about 0 when it lies
        // flat.
        Assert.True(Vector3.Transform(Vector3.UnitY, walker._Puppet.LocalRotation).Y < 0.05f, "a dead mob lies on its side");
    }

    [Fact]
    public void A_mob_out_of_the_picture_is_not_posed_until_it_comes_into_view()
    {
        using var a = new Arena();
        var camera = a.H.World.Cameras.Main!;
        // Where the camera's centre meets the ground, and a place well off the screen.
        var look = camera.Transform.Forward;
        // Follows the view direction down to height 0. With the camera at height 20 and look.Y at
        // -0.5, 20 / -0.5 is -40, and subtracting look * -40 goes 40 units forward, just enough to
        // fall 20.
        var centre = camera.Transform.Position - look * (camera.Transform.Position.Y / look.Y);
        var seen = a.Mob("Soldier", centre.X, centre.Z, MobType.Friend);
        var unseen = a.Mob("Soldier", centre.X + camera.OrthographicSize * 4f, centre.Z, MobType.Friend);
        a.H.RunFrames(1);
        foreach (var mob in new[] { seen, unseen }) mob.HealthController!.TakeDamage(new DamageInfo(500f, null, default, MobType.Enemy));
        a.H.RunSeconds(1f);

        var renderers = a.H.World.Cameras.Renderers;
        renderers.Present(camera, a.H.World.Screen.Width, a.H.World.Screen.Height);
        Assert.NotEqual(Quaternion.Identity, seen._Puppet!.LocalRotation); // fallen
        Assert.Equal(Quaternion.Identity, unseen._Puppet!.LocalRotation); // not looked at: left as it was

        // Moves by the same distance that separates the two mobs, so the unseen one is now at the
        // centre. No game time passes, so both falls are at the same point of the clock.
        camera.Transform.Position += new Vector3(camera.OrthographicSize * 4f, 0f, 0f);
        renderers.Present(camera, a.H.World.Screen.Width, a.H.World.Screen.Height);
        Assert.Equal(seen._Puppet.LocalRotation, unseen._Puppet.LocalRotation); // in view now, and posed from the clock like the other
    }

    [Fact]
    public void A_destroyed_mob_is_no_longer_posed()
    {
        using var a = new Arena();
        var mob = a.Mob("Soldier", 0f, 0f, MobType.Friend);
        a.H.RunFrames(1);
        // Kept and checked again after the mob is destroyed, which relies on Presenters being the
        // live collection and not a snapshot.
        var presenters = a.H.World.Cameras.Renderers.Presenters;
        var pose = mob.GetComponent<MobPuppetPose>()!;
        Assert.Contains(pose, presenters);
        a.H.World.Destroy(mob.SceneObject);
        a.H.RunFrames(1);
        Assert.DoesNotContain(pose, presenters);
        // Drawing once more must not throw now that the mob is gone.
        a.H.World.Cameras.Renderers.Present();
    }
}
