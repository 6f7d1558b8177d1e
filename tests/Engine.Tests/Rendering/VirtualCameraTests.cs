/*
 * Checks how the main camera takes its pose and lens from virtual cameras. The constructor makes a
 * world with a tagged main camera, and Virtual adds a camera that follows a target of its own. On
 * each step the world picks the live virtual camera by priority and by which was enabled last,
 * then cuts or blends the main camera towards it. Changes to either side therefore show only after
 * a step. xUnit makes a new instance for each test, so no world is shared.
 */
using System.Numerics;
using BattleSandbox.Engine.Core;
using BattleSandbox.Engine.Rendering;

namespace BattleSandbox.Engine.Tests.Rendering;

public class VirtualCameraTests
{
    private const float Frame = 1f / 60f;
    private readonly World _world = new();
    private readonly Camera _main;

    public VirtualCameraTests()
    {
        var cam = _world.CreateObject("Main Camera");
        cam.Tag = Tags.MainCamera;
        _main = cam.AddComponent<Camera>();
        // A size that no virtual camera here uses, so it shows whether the main camera kept its
        // own lens or took another.
        _main.OrthographicSize = 3f;
    }

    /// <summary>
    /// Each camera gets a separate target object, which tests move through Follow. A camera passed
    /// as not enabled is switched off before the first step, so it cannot become live by accident.
    /// </summary>
    private VirtualCamera Virtual(string name, Vector3 followAt, float size, bool enabled = true, int priority = 10)
    {
        var target = _world.CreateObject(name + " Target");
        target.Transform.Position = followAt;
        var v = _world.CreateObject(name).AddComponent<VirtualCamera>();
        v.Follow = target.Transform;
        v.LookAt = target.Transform;
        v.FollowOffset = VirtualCamera.OffsetFor(40f, 55f);
        v.OrthographicSize = size;
        v.Priority = priority;
        v.Enabled = enabled;
        return v;
    }

    [Fact]
    public void The_main_camera_takes_the_pose_and_lens_of_the_enabled_virtual_camera_at_once()
    {
        var player = Virtual("Player", new Vector3(5, 0, 5), 20f);
        Virtual("Mob", new Vector3(-5, 0, 0), 5f, enabled: false);
        _world.Step(Frame);
        Assert.Same(player, _world.Cameras.LiveVirtualCamera);
        Assert.Equal(20f, _main.OrthographicSize);
        // The first live camera is taken over within a single step, without a blend, so the
        // position is exactly the target plus the offset.
        Assert.Equal(new Vector3(5, 0, 5) + player.FollowOffset, _main.Transform.Position);
        Assert.Equal(player.Transform.Rotation, _main.Transform.Rotation);
    }

    [Fact]
    public void The_main_camera_follows_the_target_as_it_moves_and_the_lens_as_it_changes()
    {
        var player = Virtual("Player", Vector3.Zero, 20f);
        _world.Step(Frame);
        player.Follow!.Position = new Vector3(8, 0, -3);
        player.OrthographicSize = 12f;
        _world.Step(Frame);
        Assert.Equal(new Vector3(8, 0, -3) + player.FollowOffset, _main.Transform.Position);
        Assert.Equal(12f, _main.OrthographicSize);
    }

    [Fact]
    public void Switching_cameras_eases_over_the_blend_time_and_then_holds_the_new_one()
    {
        var player = Virtual("Player", new Vector3(10, 0, 0), 20f);
        var mob = Virtual("Mob", new Vector3(-10, 0, 0), 5f, enabled: false);
        _world.Step(Frame);
        player.Enabled = false;
        mob.Enabled = true;
        // Set after the switch but before the next step, where the change of camera is noticed, so
        // it governs this blend.
        _world.Cameras.BlendTime = 0.5f;

        var sizes = new List<float>();
        // 30 frames of 1/60 s make exactly the blend time of 0.5 s, so index 14 is 15 frames or
        // 0.25 s in. A cut would already read 5 at index 0.
        for (int i = 0; i < 30; i++)
        {
            _world.Step(Frame);
            sizes.Add(_main.OrthographicSize);
        }
        Assert.Same(mob, _world.Cameras.LiveVirtualCamera);
        Assert.InRange(sizes[0], 19f, 20f);             // the first frame barely moves: eased, not cut
        Assert.InRange(sizes[14], 7f, 18f);             // halfway through it is between the two
        for (int i = 1; i < sizes.Count; i++) Assert.True(sizes[i] <= sizes[i - 1] + 1e-4f); // never turns back
        Assert.Equal(5f, sizes[^1], 4);                 // done by 0.5 s
        Assert.False(_world.Cameras.IsBlending);
        Assert.Equal(new Vector3(-10, 0, 0) + mob.FollowOffset, _main.Transform.Position);
    }

    [Fact]
    public void A_blend_time_of_zero_cuts_and_a_paused_game_still_finishes_a_blend()
    {
        var player = Virtual("Player", Vector3.Zero, 20f);
        var mob = Virtual("Mob", Vector3.Zero, 5f, enabled: false);
        _world.Step(Frame);
        _world.Cameras.BlendTime = 0f;
        player.Enabled = false;
        mob.Enabled = true;
        _world.Step(Frame);
        Assert.Equal(5f, _main.OrthographicSize);

        _world.Cameras.BlendTime = 0.2f;
        // With game time stopped, the blend can only finish if it runs on unscaled time.
        _world.Time.TimeScale = 0f;
        mob.Enabled = false;
        player.Enabled = true;
        // 13 frames last about 0.217 s, one frame more than the blend of 0.2 s needs, so rounding
        // in the summed time cannot leave it unfinished.
        for (int i = 0; i < 13; i++) _world.Step(Frame);
        Assert.Equal(20f, _main.OrthographicSize, 4);
    }

    /// <summary>
    /// A leads C by 10 to 5, then B ties with A and wins by being enabled later. C takes over at
    /// 50, and when its object goes inactive the choice falls back to B, not A. Only the chosen
    /// camera is compared, so a blend still under way does not matter.
    /// </summary>
    [Fact]
    public void The_highest_priority_wins_and_among_equals_the_one_enabled_last()
    {
        var a = Virtual("A", Vector3.Zero, 10f, priority: 10);
        var b = Virtual("B", Vector3.Zero, 11f, priority: 10, enabled: false);
        var c = Virtual("C", Vector3.Zero, 12f, priority: 5);
        _world.Step(Frame);
        Assert.Same(a, _world.Cameras.LiveVirtualCamera);
        b.Enabled = true;
        _world.Step(Frame);
        Assert.Same(b, _world.Cameras.LiveVirtualCamera);
        c.Priority = 50;
        _world.Step(Frame);
        Assert.Same(c, _world.Cameras.LiveVirtualCamera);
        c.SceneObject.SetActive(false);
        _world.Step(Frame);
        Assert.Same(b, _world.Cameras.LiveVirtualCamera);
    }

    [Fact]
    public void Without_an_enabled_virtual_camera_the_main_camera_keeps_its_own_pose()
    {
        var v = Virtual("Only", new Vector3(3, 0, 3), 9f, enabled: false);
        _main.Transform.Position = new Vector3(1, 2, 3);
        _world.Step(Frame);
        // With no live camera nothing writes to the main one, so both its position and its lens of
        // 3 stay.
        Assert.Null(_world.Cameras.LiveVirtualCamera);
        Assert.Equal(new Vector3(1, 2, 3), _main.Transform.Position);
        Assert.Equal(3f, _main.OrthographicSize);
        // Being disabled does not excuse a camera from being removed from the list once destroyed.
        _world.Destroy(v.SceneObject);
        _world.Step(Frame);
        Assert.Empty(_world.Cameras.VirtualCameras);
    }

    [Fact]
    public void Follow_damping_catches_up_smoothly_instead_of_jumping()
    {
        var v = Virtual("Player", Vector3.Zero, 10f);
        v.FollowDamping = 0.5f;
        // Lets the camera settle at x = 0 first, so the target's jump to 10 is the only distance
        // to make up.
        _world.Step(Frame);
        v.Follow!.Position = new Vector3(10, 0, 0);
        _world.Step(Frame);
        float x1 = _main.Transform.Position.X;
        // After one frame it must have started but not arrived. The offset has no sideways part,
        // so the camera's x compares directly with the target's.
        Assert.InRange(x1, 0.1f, 9f);
        // Two more seconds, four times the damping value, bring it to within two decimals of the
        // target.
        for (int i = 0; i < 120; i++) _world.Step(Frame);
        Assert.Equal(10f, _main.Transform.Position.X, 2);
    }
}
